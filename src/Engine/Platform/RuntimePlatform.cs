/*
 * Names the platforms told apart here; an unset value reads as Desktop.
 */
namespace Engine.Platform;

public enum RuntimePlatform { Desktop, Android, IPhone }
