/*
 * Components enlist through Ensure, which finds or creates their world's system and files each one
 * by type. AfterLateFrame then simulates those whose object is active in the hierarchy and drops
 * the destroyed ones. The known set keeps a component from being listed, and so stepped, twice;
 * Forget must clear it together with the list entry.
 */
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Steps every particle system and trail of one world after the late-frame hooks.</summary>
internal sealed class EffectsSystem : IFrameSystem
{
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<TrailRenderer> trails = new();
    private readonly HashSet<Component> known = new(ReferenceEqualityComparer.Instance);

    internal static EffectsSystem? For(World w) => w.GetSystem<EffectsSystem>();

    /// <summary>Makes the component's world simulate it (the world gets its effects system on first use).</summary>
    internal static void Ensure(Component c)
    {
        var w = c.HasObject ? c.SceneObject.World : null;
        // Nothing is recorded without an object and world, so a later call can still enlist the
        // component.
        if (w == null) return;
        var s = w.GetOrAddSystem(static () => new EffectsSystem());
        if (!s.known.Add(c)) return;
        if (c is ParticleSystem ps) s.particleSystems.Add(ps);
        else if (c is TrailRenderer tr) s.trails.Add(tr);
    }

    public void AfterLateFrame(float dt, float unscaledDt)
    {
        for (int i = 0; i < particleSystems.Count; i++)
        {
            var ps = particleSystems[i];
            if (ps.IsDestroyed || !ps.HasObject || ps.SceneObject.IsDestroyed) { Forget(ps, particleSystems, ref i); continue; }
            if (ps.SceneObject.ActiveInHierarchy) ps.Simulate(dt);
        }
        for (int i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            if (tr.IsDestroyed || !tr.HasObject || tr.SceneObject.IsDestroyed) { Forget(tr, trails, ref i); continue; }
            if (tr.SceneObject.ActiveInHierarchy) tr.Simulate(dt);
        }
    }

    private void Forget<T>(T c, List<T> list, ref int i) where T : Component
    {
        known.Remove(c);
        list.RemoveAt(i);
        // Cancels the caller's i++ so the entry that slid into this slot is not skipped: removing
        // index 2 gives 1, then 2 again.
        i--;
    }
}
