// Which layers collide: the 32 × 32 layer matrix and its one pair test.

namespace Engine.Physics;

/// <summary>The layer collision matrix, symmetric, every pair colliding unless set otherwise. <see cref="Collide"/> is
/// the one place the facade tests a pair of layers (filter, triggers, sub-steps).</summary>
internal sealed class LayerMatrix
{
    // Read by the broad-phase filter on Jitter's worker threads; written only between steps.
    private readonly uint[] rows = new uint[32];
    private bool pairIgnored;

    public LayerMatrix() => Reset();

    /// <summary>Counts the changes of the matrix, so that the trigger pass knows when every pair must be looked at again.</summary>
    public int Version { get; private set; }

    /// <summary>Whether objects on layers a and b (0..31, unchecked) collide and trigger each other.</summary>
    public bool Collide(int a, int b) => (rows[a] & (1u << b)) != 0;

    /// <summary>Whether layers a and b collide with the same layers, so that an object moving from one to the other
    /// keeps all its contacts.</summary>
    public bool SameRow(int a, int b) => rows[a] == rows[b];

    /// <summary>Sets a pair both ways; a pair that stops colliding is noted for <see cref="TakePairIgnored"/>.</summary>
    public void Set(int a, int b, bool collide)
    {
        bool before = Collide(a, b);
        if (collide) { rows[a] |= 1u << b; rows[b] |= 1u << a; }
        else { rows[a] &= ~(1u << b); rows[b] &= ~(1u << a); }
        if (before && !collide) pairIgnored = true;
        if (before != collide) Version++;
    }

    /// <summary>Makes every pair collide again.</summary>
    public void Reset()
    {
        Array.Fill(rows, uint.MaxValue);
        Version++;
    }

    /// <summary>Whether a pair stopped colliding since the last call (its contacts must then be dropped).</summary>
    public bool TakePairIgnored()
    {
        bool was = pairIgnored;
        pairIgnored = false;
        return was;
    }

    public static void Check(int l)
    {
        if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(l), "layer must be 0..31");
    }
}
