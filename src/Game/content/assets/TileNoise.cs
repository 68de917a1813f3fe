/*
 * Fills a square lattice with seeded random values, which At blends smoothly between; the same
 * cell count and seed repeat the pattern.
 */
namespace Game;

/// <summary>Smooth value noise that wraps at the unit square's edges, so textures tile without seams.</summary>
internal sealed class TileNoise
{
    private readonly int cells;
    private readonly float[] lattice;

    public TileNoise(int cells, int seed)
    {
        this.cells = Math.Max(1, cells);
        var rng = new Random(seed);
        lattice = new float[this.cells * this.cells];
        for (int i = 0; i < lattice.Length; i++) lattice[i] = (float)rng.NextDouble();
    }

    public float At(float u, float v)
    {
        float x = u * cells, y = v * cells;
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Eases both fractions so the slope is zero at lattice points, hiding the grid.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        // Wraps indices both ways: with 4 cells, 4 becomes 0 and -1 becomes 3.
        float L(int i, int j) => lattice[(((j % cells) + cells) % cells) * cells + (((i % cells) + cells) % cells)];
        float a = L(xi, yi) + (L(xi + 1, yi) - L(xi, yi)) * fx;
        float b = L(xi, yi + 1) + (L(xi + 1, yi + 1) - L(xi, yi + 1)) * fx;
        return a + (b - a) * fy;
    }
}
