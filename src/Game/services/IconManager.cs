using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game;

/// <summary>Up to six cross-promotion icons from the host: four in "bottomIcons" (slots 1–4), two in "topIcons"
/// (slots 5 and 6). Pictures come through <see cref="SyncImage"/>; a tapped icon is reported to the host and its slot
/// then shows an icon that was not on screen. One object lives for the whole run.</summary>
public class IconManager : Behaviour
{
    private static bool instanceCreated = false;
    private static IconManager? instance;
    // Whether the title screen shows; the kept panel is drawn only with it (the run and the island stay clear).
    private static bool titleShown = false;

    public static IconManager Instance => instance ??= new IconManager();

    internal static void ResetStatics() { instanceCreated = false; instance = null; titleShown = false; }

    public SceneObject? bottomIcons, topIcons;
    public Button?[] iconButtons = new Button?[6];
    /// <summary>Host index of the icon each slot shows.</summary>
    public int[] slotIndex = [0, 1, 2, 3, 4, 5];
    public int slotCount = 6;
    public int iconCount = 0;
    /// <summary>Host indices not on screen.</summary>
    public List<int>? unusedIcons;
    public bool poolFilled = false;

    private static bool OnAndroid => Application.Platform == RuntimePlatform.Android;

    /// <summary>The title screen tells the panel when it shows and hides.</summary>
    public static void TitleShown(bool shown) => titleShown = shown;

    protected override void OnCreate()
    {
        if (instanceCreated)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        SceneObject.KeepAlive();
        instanceCreated = true;
        instance = this;
    }

    protected override void OnStart()
    {
        bottomIcons = Transform.Find("bottomIcons")?.Owner;
        topIcons = Transform.Find("topIcons")?.Owner;
        string[] names = ["Icon01", "Icon02", "Icon03", "Icon04", "Icon05", "Icon06"];
        for (int s = 0; s < 6; s++)
        {
            var group = s < 4 ? bottomIcons : topIcons;
            iconButtons[s] = group?.Transform.Find(names[s])?.Owner.GetComponent<Button>();
            if (iconButtons[s] == null) Log.Warn($"IconManager: button {names[s]} not found");
        }
        iconButtons[0]?.AddListener(OnIcon01Click);
        iconButtons[1]?.AddListener(OnIcon02Click);
        iconButtons[2]?.AddListener(OnIcon03Click);
        iconButtons[3]?.AddListener(OnIcon04Click);
        iconButtons[4]?.AddListener(OnIcon05Click);
        iconButtons[5]?.AddListener(OnIcon06Click);
        unusedIcons = new List<int>();
        Instance.OpenIcons();
    }

    protected override void OnLateFrame()
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.Enabled = titleShown;
    }

    public void OpenIcons()
    {
        if (!OnAndroid)
        {
            bottomIcons?.SetActive(false);
            topIcons?.SetActive(false);
            return;
        }
        iconCount = AndroidManager.GetIconCount();
        if (iconCount > 3 && !poolFilled)
        {
            FillPool();
            poolFilled = true;
        }
        Log.Info("打开Icons");
        if (iconCount is 2 or 3) { Show(topIcons, true); Show(bottomIcons, false); }
        else if (iconCount is 4 or 5) { Show(topIcons, false); Show(bottomIcons, true); }
        else if (iconCount >= 6) { Show(topIcons, true); Show(bottomIcons, true); }
        else { Show(topIcons, false); Show(bottomIcons, false); }
    }

    public void CloseIcons()
    {
        if (!OnAndroid) return;
        Log.Info("关闭Icons");
        Show(bottomIcons, false);
        Show(topIcons, false);
    }

    private static void Show(SceneObject? group, bool shown) => group?.SetActive(shown);

    private void FillPool()
    {
        unusedIcons ??= new List<int>();
        for (int i = 0; i < iconCount; i++) unusedIcons.Add(i);
        for (int slot = 1; slot <= slotCount; slot++)
        {
            Load(slot, slot - 1);
            unusedIcons.Remove(slot - 1);
        }
    }

    /// <summary>Puts host icon <paramref name="index"/> into slot <paramref name="slot"/> (1–6).</summary>
    private void Load(int slot, int index)
    {
        string url = AndroidManager.GetIconURL(index);
        Log.Info("图片地址：" + url);
        slotIndex[slot - 1] = index;
        if (iconButtons[slot - 1]?.GetComponent<Image>() is { } image) SyncImage.Instance.SetAsyncImage(url, image);
    }

    private void Tapped(int slot)
    {
        AndroidManager.OnIconClicked(slotIndex[slot - 1]);
        if (unusedIcons == null || unusedIcons.Count == 0)
        {
            Log.Info("未使用的Icon元素为空");
            return;
        }
        int at = GameRandom.Range(0, unusedIcons.Count);
        int picked = unusedIcons[at];
        unusedIcons.RemoveAt(at);
        unusedIcons.Add(slotIndex[slot - 1]);
        Load(slot, picked);
    }

    public void OnIcon01Click() => Tapped(1);
    public void OnIcon02Click() => Tapped(2);
    public void OnIcon03Click() => Tapped(3);
    public void OnIcon04Click() => Tapped(4);
    public void OnIcon05Click() => Tapped(5);
    public void OnIcon06Click() => Tapped(6);
}
