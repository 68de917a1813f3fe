using System.Collections.Concurrent;
using System.Reflection;
using Engine.Platform;

namespace Engine.Core;

/// <summary>String messages addressed to an object by name and a method by name (how a host answers).
/// They may be posted from any thread and are delivered on the main thread at the start of a frame.</summary>
public sealed class MessageQueue
{
    private readonly ConcurrentQueue<(string Target, string Method, string? Arg)> queue = new();

    public int Count => queue.Count;

    public void Post(string targetObject, string method, string? argument) => queue.Enqueue((targetObject, method, argument));

    internal void Deliver(World world)
    {
        int n = queue.Count; // messages posted during delivery wait for the next frame
        for (int i = 0; i < n && queue.TryDequeue(out var m); i++)
        {
            var target = world.FindByName(m.Target);
            if (target == null) { world.Context.Log.Warn($"Message '{m.Method}' for unknown object '{m.Target}' dropped"); continue; }
            bool found = false;
            foreach (var c in target.Components)
            {
                if (c is not Behaviour b || c.IsDestroyed) continue;
                var method = FindMethod(b.GetType(), m.Method);
                if (method == null) continue;
                found = true;
                object?[] args = method.GetParameters().Length == 1 ? [m.Arg] : [];
                world.Guard($"Message {m.Method} on '{m.Target}'", () =>
                {
                    try { method.Invoke(b, args); }
                    catch (TargetInvocationException tie) when (tie.InnerException != null)
                    {
                        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
                    }
                });
            }
            if (!found) world.Context.Log.Warn($"Message '{m.Method}' has no receiver on '{m.Target}'; dropped");
        }
    }

    private static MethodInfo? FindMethod(Type t, string name)
    {
        foreach (var mi in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (mi.Name != name) continue;
            var ps = mi.GetParameters();
            if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string))) return mi;
        }
        return null;
    }
}
