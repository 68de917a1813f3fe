namespace Engine.Rendering;

/// <summary>A burst of particles at a time after Play.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
