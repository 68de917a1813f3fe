/*
 * Selects how ParticleSystem samples each particle's start direction in object space.
 */
namespace Engine.Rendering;

public enum ParticleShape { Sphere, Hemisphere, Cone }
