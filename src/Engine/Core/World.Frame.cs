using Engine.Platform;

namespace Engine.Core;

// The frame loop: the hooks in their order, the fixed steps and the systems between them.
public sealed partial class World
{
    private int framesSinceLoad = 2; // armed by a scene load

    internal void NotifySceneLoaded()
    {
        framesSinceLoad = 0;
        foreach (var s in systems) s.AfterSceneLoad();
    }

    private void RunStartPass()
    {
        // Behaviours created during this pass are appended and start in the same pass.
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.started || b.IsDestroyed || !b.IsActiveAndEnabled || b.SceneObject.pendingDestroy) continue;
            b.started = true;
            CallHook(b, static x => x.HookStart(), "OnStart");
        }
    }

    private void RunPhase(Action<Behaviour> hook, string name, Hooks which)
    {
        int n = behaviours.Count; // what is created during the phase waits for its first-frame hook
        for (int i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if ((b.overrides & which) == 0 || !b.started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            CallHook(b, hook, name);
        }
    }

    // ---------------------------------------------------------------- the frame
    /// <summary>Runs one whole frame except drawing, which the host does between <see cref="FrameUpdate"/> and <see cref="FrameEnd"/>.</summary>
    public void RunFrame(float unscaledDt, IInputSource? input = null)
    {
        FrameUpdate(unscaledDt, input);
        FrameEnd();
    }

    /// <summary>Steps 1 to 6 of the frame: messages, input and interface, first-frame hooks, fixed steps with
    /// physics and triggers, frame hooks and due calls, late-frame hooks.</summary>
    public void FrameUpdate(float unscaledDt, IInputSource? input = null)
    {
        var prev = current;
        current = this;
        try
        {
            float dt = Math.Clamp(unscaledDt, 0f, MaxFrameDelta);
            // The two frames after a scene build measure the build and the new content's first draw, not play:
            // fed to the fixed steps they would run a burst of catch-up physics (a second long frame).
            if (framesSinceLoad < 2 && CalmAfterSceneLoad) { dt = Math.Min(dt, Time.FixedDeltaTime); framesSinceLoad++; }
            Time.BeginFrame(dt);

            Messages.Deliver(this);

            Input.Sample(input, Screen);
            for (int i = 0; i < systems.Count; i++) systems[i].AfterInput();

            RunStartPass();

            Time.accumulator += Time.DeltaTime;
            int steps = 0;
            float fixedDt = Time.FixedDeltaTime;
            while (Time.TimeScale > 0f && Time.accumulator >= fixedDt - 1e-6f)
            {
                if (steps >= MaxFixedStepsPerFrame) { Time.accumulator = 0f; break; }
                Time.accumulator -= fixedDt;
                steps++;
                Time.inFixedStep = true;
                Time.fixedTime += fixedDt;
                try
                {
                    RunPhase(static b => b.HookFixedStep(), "OnFixedStep", Hooks.FixedStep);
                    for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(fixedDt);
                }
                finally { Time.inFixedStep = false; }
            }
            Time.LastFixedSteps = steps;

            RunPhase(static b => b.HookFrame(), "OnFrame", Hooks.Frame);
            Scheduler.RunDue();
            RunPhase(static b => b.HookLateFrame(), "OnLateFrame", Hooks.LateFrame);
            for (int i = 0; i < systems.Count; i++) systems[i].AfterLateFrame(Time.DeltaTime, Time.UnscaledDeltaTime);
        }
        finally { current = prev ?? this; }
    }

    /// <summary>Step 8: destructions, then a requested scene load.</summary>
    public void FrameEnd()
    {
        var prev = current;
        current = this;
        try
        {
            ProcessDestroys();
            Scenes.ApplyPendingLoad();
            Time.frameCount++;
        }
        finally { current = prev ?? this; }
    }
}
