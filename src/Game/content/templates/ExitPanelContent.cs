using System.Numerics;
using Engine.Core;
using Engine.UI;
using static Game.UiKit;

namespace Game;

/// <summary>The "ExitPanel" resource: a canvas of its own over the game and every panel (the pause, the settings),
/// under the fade, with a card asking whether to quit, yes and no, and a close cross.</summary>
public static class ExitPanelContent
{
    /// <summary>Above the settings (95): a dialog is never drawn behind the panel it opened over.</summary>
    public const int SortOrder = 99;

    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate(ADManager.ExitPanelTemplate, new RectTransform());
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var ui = root.AddComponent<ExitPanelUI>();
        var dim = Fill(root, "Dim");
        Image(dim, Palette.Dim, raycast: true); // the paused game takes no presses
        var card = Panel(dim, "Card", Center, new Vector2(0, 20), new Vector2(580, 500), Palette.Card).SceneObject;
        card.AddComponent<PopIn>();
        Label(card, "Head", Top, new Vector2(0, -150), new Vector2(520, 100), "QUIT THE GAME?", 62, TextDark);
        Label(card, "Body", Center, new Vector2(0, 30), new Vector2(500, 60), "The game is paused.", 36, new Color(0.3f, 0.29f, 0.38f));
        ui.btn_yes = Button(card, "Btn_Yes", Bottom, new Vector2(-130, 100), new Vector2(220, 100), Palette.Red, "YES", 46, () => { });
        ui.btn_no = Button(card, "Btn_No", Bottom, new Vector2(130, 100), new Vector2(220, 100), Palette.Green, "NO", 46, () => { });
        ui.btn_close = Button(card, "Btn_Close", new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(76, 76), Palette.Grey, "X", 40, () => { });
        return root;
    }
}
