using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace Game.Tests;

/// <summary>Scene 1 running headless with chosen progress in memory (as the game scene leaves it), in a fresh data
/// folder, past the opening fade.</summary>
internal sealed class IslandTestScope : IDisposable
{
    public readonly SaveTestScope Save = new();
    public readonly HeadlessRunner Runner;
    public readonly ManualInput Input = new();

    public IslandTestScope(int gems = 0, int mapIndex = 0, int upgrades = 0, bool adReady = true, bool adOpen = true)
    {
        GameState.ResetAll();
        scr_Perm.accept = true;
        scr_Perm.i_gems = gems;
        scr_Map.index = mapIndex;
        scr_MapNew.upGratedIndex = upgrades;
        ADManager.isAdReady = adReady;
        ADManager.isAdOpen = adOpen;
        Runner = LevelSetup.Start(3, Input, scene: 1);
        Runner.World.RethrowHookExceptions = true;
        Runner.Run(70); // past the fade and the first ad check (a second in)
    }

    public World World => Runner.World;
    public scr_MapNew Up => World.FindAll<scr_MapNew>().Single();
    public scr_Map Map => World.FindAll<scr_Map>().Single();
    public IslandSwitch Switch => World.FindFirst<IslandSwitch>()!;

    public void Frames(int n) => Runner.Run(n);
    public void Seconds(float s) => Runner.Run((int)MathF.Ceiling(s * 60f));

    /// <summary>Presses and releases the pointer at the centre of an interface element.</summary>
    public void Tap(SceneObject element) => Runner.Tap(Input, element);

    public void PressBack()
    {
        Input.Keys.Add(Key.Escape);
        Runner.Step();
        Runner.Step();
    }

    /// <summary>How many pieces are shown over all islands.</summary>
    public int PiecesShown() => Up.Ilands.Sum(i => i.Transform.Children.Count(c => c.Owner.ActiveSelf));

    public static float Yaw(scr_MapNew up) => up.cam!.Transform.LocalEulerAngles.Y;

    public void Dispose()
    {
        Runner.Dispose();
        Save.Dispose();
    }
}
