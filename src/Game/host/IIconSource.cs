namespace Game;

/// <summary>Where the simulated host gets its cross-promotion icons: how many there are, the picture address of
/// each, and what a tap on one does. The host reports no icons while none is attached.</summary>
public interface IIconSource
{
    int Count { get; }
    string Url(int index);
    void Clicked(int index);
}
