using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>On the continue offer and the FAILED card: what the failed basin counted, what it needed and how many
/// were missing ("24 / 25 — 1 short"), written each time its card opens.</summary>
public sealed class Shortfall : Behaviour
{
    public Text? text;

    /// <summary>The line for a basin that counted <paramref name="count"/> of the <paramref name="need"/> it needed.</summary>
    public static string Line(int count, int need) =>
        count >= need ? Labels.Num(count) + " / " + Labels.Num(need)
            : Labels.Num(count) + " / " + Labels.Num(need) + " — " + Labels.Num(need - count) + " short";

    protected override void OnEnable()
    {
        if (text == null) return;
        int k = scr_Game.stageNow;
        var cups = scr_Game.scr_cup;
        text.Value = k >= 0 && k < cups.Count && cups[k] is { IsDestroyed: false } cup ? Line(cup.i_ballCount, cup.i_ballNeed) : "";
    }
}
