namespace Game;

/// <summary>Calls into the host activity. There is no host on the desktop, so each call does nothing.</summary>
public static class AndroidManager
{
    public static void SetKeyEnable() { }
}
