using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>Writing the interface's texts: numbers as the screens show them, and a text together with the outline
/// copy drawn under it.</summary>
public static class Labels
{
    /// <summary>A number as the screens show it, whatever the machine's culture.</summary>
    public static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets a text and its outline copy; either may be missing.</summary>
    public static void SetPair(Text? a, Text? b, string s)
    {
        if (a != null) a.Value = s;
        if (b != null) b.Value = s;
    }

    /// <summary>Sets the text on an object and the one on its first child, where a badge or a popup keeps its
    /// outline copy.</summary>
    public static void SetWithChild(Transform t, string s) =>
        SetPair(t.Owner.GetComponent<Text>(), t.ChildCount > 0 ? t.GetChild(0).Owner.GetComponent<Text>() : null, s);
}
