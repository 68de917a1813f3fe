namespace Engine.Core;

/// <summary>An engine-side system that runs at fixed points of the frame. Physics, the interface, effects and audio
/// join the frame this way, and so may a game or a tool (the level watcher). Within each point, systems run in the
/// order they were added; the world adds its own (physics, interface, audio) first.</summary>
public interface IFrameSystem
{
    /// <summary>After input has been sampled, before the first-frame hooks (the interface dispatches here).</summary>
    void AfterInput() { }
    /// <summary>Once per fixed step, after the behaviours' fixed-step hooks (physics steps here).</summary>
    void FixedStep(float dt) { }
    /// <summary>After the late-frame hooks, with the scaled and unscaled frame time.</summary>
    void AfterLateFrame(float dt, float unscaledDt) { }
    /// <summary>Right after a scene has been built and wired.</summary>
    void AfterSceneLoad() { }
}
