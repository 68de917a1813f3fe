using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine.Core;

/// <summary>Deep copies of hierarchies. Component fields are copied; references to objects, transforms or
/// components inside the copied hierarchy point to their copies (also inside arrays and lists), references
/// outside it are kept. Arrays and lists are copied, never shared with the template.</summary>
internal static class Cloner
{
    /// <summary>What a copy has to do with one field after the shallow copy: reset it (runtime state) or remap it.</summary>
    private readonly struct FieldPlan(FieldInfo field, bool notCloned)
    {
        public readonly FieldInfo Field = field;
        public readonly bool NotCloned = notCloned;
        /// <summary>The value a [NotCloned] field is reset to (boxed default of its type, or null).</summary>
        public readonly object? Reset = notCloned && field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null;
    }

    // Per type, worked out once: attribute lookups are far too slow to repeat for every field of every copy.
    private static readonly ConcurrentDictionary<Type, FieldPlan[]> plans = new();

    public static SceneObject Instantiate(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        original.CheckNotDestroyed();
        var world = World.Current ?? throw new InvalidOperationException("no world is running");
        if (parent != null && parent.Owner.IsTemplate) throw new InvalidOperationException("cannot instantiate into a template");
        return world.Wire(() =>
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var root = CopyTree(original.Transform, parent, map);
            foreach (var (src, dst) in map)
                if (src is Component sc) RemapFields(sc, (Component)dst, map);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            return root;
        });
    }

    /// <summary>Works out how copies of every component type under <paramref name="template"/> are made, and reads
    /// and writes each field a copy remaps once (on a throwaway shallow copy), so that the first copies made in play
    /// skip the reflection's first-use work. Reads the template only and touches no world: safe on any thread.</summary>
    public static void Prepare(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Prepare(template.Transform);
    }

    private static void Prepare(Transform t)
    {
        foreach (var c in t.Owner.components)
        {
            if (c.IsDestroyed || !prepared.TryAdd(c.GetType(), 0)) continue; // once per type, over all templates
            var scratch = ShallowCopy(c);
            foreach (ref readonly var p in PlanFor(c.GetType()).AsSpan())
                p.Field.SetValue(scratch, p.NotCloned ? p.Reset : p.Field.GetValue(c));
        }
        foreach (var child in t.children) Prepare(child);
    }

    private static readonly ConcurrentDictionary<Type, byte> prepared = new();

    private static SceneObject CopyTree(Transform src, Transform? parent, Dictionary<object, object> map)
    {
        var so = src.Owner;
        Transform t = src.GetType() == typeof(Transform) ? new Transform() : (Transform)Activator.CreateInstance(src.GetType(), true)!;
        var copy = SceneObject.CreateWith(so.Name, parent, t);
        copy.Tag = so.Tag;
        copy.Layer = so.Layer;
        t.CopyLocalFrom(src);
        t.CopyExtraFrom(src);
        if (!so.ActiveSelf) copy.SetActive(false);
        map[so] = copy;
        map[src] = t;
        foreach (var c in so.components)
        {
            if (c.IsDestroyed) continue;
            var cc = ShallowCopy(c);
            cc.SetOwner(null);
            cc.IsDestroyed = false;
            cc.EngineAfterClone();
            map[c] = cc;
            copy.AddComponent(cc);
        }
        foreach (var child in src.children) CopyTree(child, t, map);
        return copy;
    }

    private static readonly Func<object, object> memberwiseClone = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>), typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    private static Component ShallowCopy(Component c) => (Component)memberwiseClone(c);

    private static FieldPlan[] PlanFor(Type t) => plans.GetOrAdd(t, static t =>
    {
        var fields = new List<FieldPlan>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Plain values, strings and delegates are already copied by the shallow copy.
                bool plain = f.FieldType.IsValueType || f.FieldType == typeof(string) || typeof(Delegate).IsAssignableFrom(f.FieldType);
                bool notCloned = f.IsDefined(typeof(NotClonedAttribute));
                if (!plain || notCloned) fields.Add(new FieldPlan(f, notCloned));
            }
        return fields.ToArray();
    });

    private static void RemapFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (ref readonly var p in PlanFor(dst.GetType()).AsSpan())
        {
            var f = p.Field;
            if (p.NotCloned)
            {
                f.SetValue(dst, p.Reset);
                continue;
            }
            var v = f.GetValue(src);
            if (v == null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(dst, nv);
        }
    }

    private static object RemapValue(object v, Dictionary<object, object> map)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            if (!arr.GetType().GetElementType()!.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                }
            return copy;
        }
        if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            // The parameterless constructor: a constructor with arguments goes through reflection's invoker, which
            // compiles a stub at its second call (in the first copy of a button, for its listener list).
            var copy = (IList)Activator.CreateInstance(v.GetType())!;
            foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var me) ? me : e);
            return copy;
        }
        return v;
    }
}
