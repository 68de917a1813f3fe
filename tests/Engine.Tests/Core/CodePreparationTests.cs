using Engine.Core;

namespace Engine.Tests;

public class CodePreparationTests
{
    private static class Counter { public static int Initialised; }

    // A field initialiser only: the runtime may initialise such a type at any time before its first static read.
    private sealed class WithInitialiser
    {
        public static readonly int Value = ++Counter.Initialised;
        public int Read() => Value + 1;
        public static int Twice() => Value * 2;
    }

    private sealed class WithStaticConstructor
    {
        public static int Value;
        static WithStaticConstructor() { Value = ++Counter.Initialised; }
        public static int Read() => Value;
    }

    private abstract class Abstract
    {
        public abstract void M();
        public void N() { }
    }

    private sealed class Generic<T>
    {
        public T? Echo(T? x) => x;
    }

    private sealed class WithGenericMethod
    {
        public T Echo<T>(T x) => x;
        public int Plain() => 1;
    }

    [Fact]
    public void Prepares_the_plain_methods_and_constructors_without_running_them_or_a_static_constructor()
    {
        Type[] types = [typeof(WithInitialiser), typeof(WithStaticConstructor), typeof(Abstract), typeof(Generic<>), typeof(WithGenericMethod)];
        // Read, Twice and the constructor; Read and the constructor; N and the constructor; nothing of the open
        // generic; Plain and the constructor. Abstract and generic methods and static constructors are left out.
        Assert.Equal("3 2 2 0 2", string.Join(' ', types.Select(t => CodePreparation.Prepare([t]))));
        Assert.Equal(9, CodePreparation.Prepare(types));
        Assert.Equal(0, Counter.Initialised);
        Assert.Equal((1, 4), (WithStaticConstructor.Read(), WithInitialiser.Twice())); // first use still initialises each, in that order
    }
}
