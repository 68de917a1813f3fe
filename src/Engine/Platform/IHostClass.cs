namespace Engine.Platform;

/// <summary>A class on the host side, whose static fields can be read.</summary>
public interface IHostClass
{
    IHostObject? GetStatic(string field);
}
