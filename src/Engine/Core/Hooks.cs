namespace Engine.Core;

/// <summary>The per-frame and trigger hooks a behaviour's class overrides; the others are empty and never called.</summary>
[Flags]
internal enum Hooks : byte
{
    None = 0,
    FixedStep = 1,
    Frame = 2,
    LateFrame = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
}
