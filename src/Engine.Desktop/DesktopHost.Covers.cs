using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

// Covers: frames of one colour while the world is built, with warm-up draws hidden under them.
public sealed partial class DesktopHost
{
    /// <summary>Presents a frame of one colour without running the world: what a scene that opens covered shows while
    /// it is still being built. Keeps the window answering in the meantime.</summary>
    public void PresentCover(Engine.Core.Color color)
    {
        // The first cover goes out at once; the second first draws the warm-up scene and the third one small draw of
        // each kind a level adds later, which the clear then hides: both wait for nobody while the world is built.
        int n = coversPresented++;
        Cover(color, n == 1 ? WarmDrawing : n == 2 ? WarmVariants : null);
    }

    private int coversPresented;
    private bool variantsWarmed;

    /// <summary>One small draw of each kind a level's play adds (balls, effects, see-through meshes): their first
    /// draws build the software renderer's shader variants. Done under a cover while the world is still being built,
    /// else in the game's second frame, under the first screen's opening fade, after it already takes a tap.</summary>
    private void WarmVariants()
    {
        variantsWarmed = true;
        scene.WarmVariants(new Engine.Core.RenderSettings(), Viewport, Raylib.GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>One frame of the cover colour, with whatever <paramref name="behind"/> draws hidden under it.</summary>
    private void Cover(Engine.Core.Color color, Action? behind)
    {
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        SetIconWhenReady();
        if (behind != null) EnsureRenderers();
        Raylib.BeginDrawing();
        behind?.Invoke();
        Raylib.ClearBackground(new Raylib_cs.Color(B(color.r), B(color.g), B(color.b), (byte)255));
        Raylib.EndDrawing();
        if (startupMarks != null && startupMarks.AfterPresent(attached ? world : null, Viewport)) startupMarks = null;
        EnsureRenderers(); // after the first cover is out; the next frames need them
    }

    /// <summary>Draws the engine's demo scene once (a few balls, meshes of every kind, particles, a trail, the
    /// interface's images) through the real renderers: the first draw of each kind compiles code and the software
    /// renderer's shader variants, which would otherwise all land in the game's first frame. Runs while the
    /// game's content is still being generated, on a world of its own.</summary>
    private void WarmDrawing()
    {
        var warm = new World();
        using var _ = warm.Enter();
        try
        {
            Demo.DemoScene.Register(warm, balls: 24);
            warm.Scenes.LoadNow(0);
            warm.Screen.Width = Math.Max(1, Viewport.Width);
            warm.Screen.Height = Math.Max(1, Viewport.Height);
            warm.RunFrame(1f / 60f);
            scene.Draw(warm, Viewport, Raylib.GetScreenHeight());
            ui.Draw(warm, Viewport, withText: false); // text would bake the font before the game's characters are known
            Rlgl.DrawRenderBatchActive();
        }
        catch (Exception e) { Log.Warn($"drawing warm-up failed: {e.Message}"); }
    }

    /// <summary>The characters of the texts the scene holds now, rasterised on a pool thread while the next frame's 3D
    /// part is drawn: that frame then only uploads the atlas (nothing, once an atlas is there).</summary>
    private void BakeSceneTextAhead()
    {
        foreach (var text in world.FindAll<Text>()) font.Require(text.Value);
        font.BakeAhead();
    }
}
