namespace Game;

/// <summary>The whole saved progress, one record per save file. Field order is the order in the file.</summary>
public class Data
{
    public int i_level;
    public int i_best;
    public int i_money;
    public int index;
    public bool max;
    public int i_selectedSkin;
    public bool bl_setVibrate;
    public List<int>? skins;
    public bool pushnotstart;
    public bool accept;
    public int upGratedIndex;
}
