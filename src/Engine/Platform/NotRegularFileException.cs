namespace Engine.Platform;

/// <summary>Thrown when a name that should be a plain file is a link, a folder, a FIFO, a device or a socket.</summary>
public sealed class NotRegularFileException(string path, string what) : IOException($"{path} is {what}, not a regular file");
