namespace Engine.Desktop;

/// <summary>A square RGBA picture (rows from the top), for the window's icon.</summary>
public sealed record DesktopIcon(int Size, byte[] Rgba);
