// Precompiled code still has work left at its first call: finding the code, loading the types it names; code the
// precompiler left out is compiled then. A worker thread can do that ahead, so a scene's first frames find it done.
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>Readies methods for their first call (<see cref="RuntimeHelpers.PrepareMethod(RuntimeMethodHandle)"/>)
/// without calling them and without running any static constructor. Thread-safe: for a worker thread while the
/// window opens and the first scene is built.</summary>
public static class CodePreparation
{
    private const MethodImplAttributes NoBody = MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime;
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Prepares every method and constructor with a body of every type in the assemblies; returns how many.</summary>
    public static int Prepare(params Assembly[] assemblies)
    {
        int n = 0;
        foreach (var asm in assemblies)
        {
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            n += Prepare(types.OfType<Type>());
        }
        return n;
    }

    /// <summary>Prepares the methods and constructors with a body declared by the types (generic ones are left to their
    /// first call: they have no code until their type arguments are known); returns how many.</summary>
    public static int Prepare(IEnumerable<Type> types)
    {
        int n = 0;
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var m in t.GetMethods(Declared)) n += PrepareOne(m);
            foreach (var c in t.GetConstructors(Declared)) n += PrepareOne(c);
        }
        return n;
    }

    private static int PrepareOne(MethodBase m)
    {
        // A static constructor is left alone even though preparing would not run it: it only ever runs once anyway.
        // Native and runtime-made methods have no body to ready; told by their flags, not by reading their IL.
        if (m.IsAbstract || m.ContainsGenericParameters || m is ConstructorInfo { IsStatic: true }
            || (m.Attributes & MethodAttributes.PinvokeImpl) != 0 || (m.MethodImplementationFlags & NoBody) != 0) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            return 1;
        }
        catch (Exception) { return 0; } // what cannot be readied ahead is readied at its first call, as always
    }
}
