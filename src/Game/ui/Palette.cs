using Engine.Core;
using static Game.UiKit;

namespace Game;

/// <summary>The interface's colours, shared by the screens the content builds and by the behaviours and the host
/// that draw their own panels.</summary>
public static class Palette
{
    public static readonly Color Orange = Hex(0xFF8A1E), Green = Hex(0x35C759), Blue = Hex(0x2F8CFF), Red = Hex(0xFF3B4E),
        Purple = Hex(0x8E5CF7), Card = new(1f, 1f, 1f, 1f), Dim = new(0.05f, 0.04f, 0.12f, 0.55f), Yellow = Hex(0xFFD23F);
    /// <summary>A deep red that reads on the white cards (a shortfall, a warning).</summary>
    public static readonly Color ShortRed = Hex(0xC21A2E);
    /// <summary>The fade's colour: every scene opens covered by it, so it is also what the window shows while the
    /// game scene is still being built.</summary>
    public static readonly Color FadeColor = new(0.06f, 0.05f, 0.12f, 1f);
}
