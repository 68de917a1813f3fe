using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>With ENGINE_STARTUP_MARKS set, one line on standard error when the first frame has been handed to
/// the window ("startup first_frame") and one after the first frame at whose end a tap at the middle of the
/// picture would press a live button ("startup interactive"). The start-up benchmark times their arrival.</summary>
internal sealed class StartupMarks
{
    private bool firstShown;

    public static StartupMarks? FromEnvironment() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ENGINE_STARTUP_MARKS")) ? null : new StartupMarks();

    /// <summary>Writes what this frame reached; true once both lines are out.</summary>
    public bool AfterPresent(World? world, Viewport viewport)
    {
        if (!firstShown) { firstShown = true; Mark("first_frame"); }
        if (world == null) return false; // still being built elsewhere: nothing to press yet
        var hit = world.UI.Raycast(new Vector2(viewport.Width / 2f, viewport.Height / 2f));
        for (Engine.Core.Transform? t = hit?.Transform; t != null; t = t.Parent)
            if (t.Owner.GetComponent<Button>() is { IsInteractable: true }) { Mark("interactive"); return true; }
        return false;
    }

    private static void Mark(string what)
    {
        Console.Error.WriteLine($"startup {what}");
        Console.Error.Flush();
    }
}
