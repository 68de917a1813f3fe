namespace Engine.Rendering;

/// <summary>Bytes that are not a picture the codec reads, or one it refuses (too large, damaged).</summary>
public sealed class ImageFormatException(string message) : Exception(message);
