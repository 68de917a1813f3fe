using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using static Game.Palette;
using static Game.UiKit;

namespace Game;

public static partial class GameScene
{
    /// <summary>Side length of a cross-promotion icon (design units).</summary>
    public const float IconSize = 104f;

    /// <summary>The cross-promotion panel: a canvas of its own (its object is kept across loads) above the title and
    /// below the consent screen. The icons stand in two columns at the window's sides, between the balance and the
    /// tap prompt, clear of the title, the prompt and the buttons.</summary>
    private static void BuildIcons(SceneObject title)
    {
        title.AddComponent<IconsWithTitle>();
        var canvas = Canvas("IconCanvas", 10);
        canvas.AddComponent<IconManager>();
        var bottom = Fill(canvas, "bottomIcons");
        var top = Fill(canvas, "topIcons");
        const float left = 95f, right = 720f - 95f;
        IconSlot(bottom, "Icon01", new Vector2(left, 650));
        IconSlot(bottom, "Icon02", new Vector2(right, 650));
        IconSlot(bottom, "Icon03", new Vector2(left, 530));
        IconSlot(bottom, "Icon04", new Vector2(right, 530));
        IconSlot(top, "Icon05", new Vector2(left, 770));
        IconSlot(top, "Icon06", new Vector2(right, 770));
        bottom.AddComponent<PopIn>();
        top.AddComponent<PopIn>();
    }

    private static Sprite? iconPlate;

    /// <summary>What a slot shows until its picture arrives: a faint rounded plate. The faintness is in the sprite,
    /// not in the image's colour, so the picture that replaces it shows at full strength.</summary>
    private static Sprite IconPlate
    {
        get
        {
            if (iconPlate != null) return iconPlate;
            var src = Sprites.Rounded.Texture;
            var t = new Texture2D(src.Width, src.Height) { Name = "icon plate", Repeat = false };
            for (int i = 0; i < t.Pixels.Length; i += 4)
            {
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                t.Pixels[i + 3] = (byte)(src.Pixels[i + 3] * 0.35f);
            }
            return iconPlate = new Sprite(t) { Name = t.Name };
        }
    }

    private static void IconSlot(SceneObject group, string name, Vector2 at)
    {
        var img = Image(Node(group, name, Vector2.Zero, at, new Vector2(IconSize, IconSize)), Color.White, IconPlate, raycast: true);
        img.PreserveAspect = true;
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.PressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        b.AddListener(() => scr_Sounds.PlayOnce(scr_Sounds.ac_but_));
        img.SceneObject.AddComponent<PressScale>().button = b;
    }
}
