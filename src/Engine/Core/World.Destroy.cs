/*
 * Objects and components wait in one shared queue until ProcessDestroys, run from FrameEnd, tears
 * them down through DestroyNow or DestroyComponentNow. Both run disable hooks first, then destroy
 * hooks, and only then detach from the engine and cancel scheduled calls. They merely flag the
 * world's lists as dirty; destroyed entries stay in them until ProcessDestroys has emptied the
 * queue, so loops over those lists must skip them.
 */
using Engine.Platform;

namespace Engine.Core;

// Destruction: objects and components queued during a frame go at its end, children with their parents.
public sealed partial class World
{
    // ---------------------------------------------------------------- destruction
    internal void QueueDestroy(SceneObject o)
    {
        // The whole subtree is marked at once, so RunStartPass gives no OnStart to an object
        // already due to go.
        MarkPending(o.Transform);
        destroyQueue.Add(o);
    }

    private static void MarkPending(Transform t)
    {
        t.Owner.pendingDestroy = true;
        foreach (var c in t.children) MarkPending(c);
    }

    internal void QueueDestroy(Component c) => destroyQueue.Add(c);

    internal void ProcessDestroys()
    {
        // OnDestroy hooks may destroy more; loop until quiet.
        while (destroyQueue.Count > 0)
        {
            // Works on a copy because a hook may queue more meanwhile; that lands in the cleared
            // queue and goes in the next pass.
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o) DestroyNow(o);
                else if (item is Component c) DestroyComponentNow(c);
            }
        }
        if (objectsDirty) { objects.RemoveAll(static o => o.IsDestroyed); objectsDirty = false; }
        if (behavioursDirty) { behaviours.RemoveAll(static b => b.IsDestroyed); behavioursDirty = false; }
    }

    /// <summary>Destroys an object and its subtree at once (end of frame, scene loads).</summary>
    internal void DestroyNow(SceneObject o)
    {
        // Skips an object queued twice or already destroyed along with its parent.
        if (o.IsDestroyed) return;
        var all = new List<SceneObject>();
        Gather(o.Transform, all);
        // Disable hooks first, then destroy hooks, like switching the subtree off and removing it.
        foreach (var x in all)
            if (x.IsLive && x.ActiveInHierarchy)
                foreach (var c in x.components.ToArray()) DeactivateComponent(c);
        // Only behaviours that had OnCreate get OnDestroy, so one that was never activated goes
        // without either.
        foreach (var x in all)
            foreach (var c in x.components.ToArray())
                if (c is Behaviour b && b.created && !b.IsDestroyed) CallHook(b, static y => y.HookDestroy(), "OnDestroy");
        foreach (var x in all)
        {
            foreach (var c in x.components.ToArray())
            {
                if (x.IsLive) c.EngineDetach();
                if (c is Behaviour b) Scheduler.CancelAll(b);
            }
            x.MarkDestroyed();
        }
        // Only the top object leaves its parent; links inside the subtree stay.
        o.Transform.DetachRaw();
        objectsDirty = behavioursDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || !c.HasObject) return;
        var o = c.SceneObject;
        if (o.IsDestroyed) return;
        if (o.IsLive && o.ActiveInHierarchy) DeactivateComponent(c);
        if (c is Behaviour b)
        {
            if (b.created) CallHook(b, static y => y.HookDestroy(), "OnDestroy");
            Scheduler.CancelAll(b);
        }
        if (o.IsLive) c.EngineDetach();
        c.IsDestroyed = true;
        o.components.Remove(c);
        behavioursDirty = true;
    }

    private static void Gather(Transform t, List<SceneObject> into)
    {
        into.Add(t.Owner);
        foreach (var c in t.children) Gather(c, into);
    }
}
