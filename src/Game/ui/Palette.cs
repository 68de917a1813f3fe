using Engine.Core;
using static Game.UiKit;

namespace Game;

/// <summary>The interface's colours, shared by the screens the content builds and by the behaviours and the host
/// that draw their own panels.</summary>
public static class Palette
{
    // Deep enough that white text on them, and they as text on a white card, read at 4.5 : 1 at least.
    public static readonly Color Orange = Hex(0xC24E00), Green = Hex(0x1F8038), Blue = Hex(0x1E6AD8), Red = Hex(0xD21F35),
        Purple = Hex(0x7446E8), Grey = Hex(0x68687A), Card = new(1f, 1f, 1f, 1f), Dim = new(0.05f, 0.04f, 0.12f, 0.55f), Yellow = Hex(0xFFD23F);
    /// <summary>A deep red that reads on the white cards (a shortfall, a warning).</summary>
    public static readonly Color ShortRed = Hex(0xC21A2E);
    /// <summary>The bright green of the size-up popup over the picture (outlined there, so it may stay light).</summary>
    public static readonly Color PopGreen = Hex(0x35C759);
    /// <summary>The fade's colour: every scene opens covered by it, so it is also what the window shows while the
    /// game scene is still being built.</summary>
    public static readonly Color FadeColor = new(0.06f, 0.05f, 0.12f, 1f);
}
