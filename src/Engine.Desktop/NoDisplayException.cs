namespace Engine.Desktop;

/// <summary>No window can be opened here (no display); the message is one line for the player.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
