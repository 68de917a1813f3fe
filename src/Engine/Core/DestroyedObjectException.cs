namespace Engine.Core;

/// <summary>Thrown when a destroyed scene object or component is used.</summary>
public sealed class DestroyedObjectException(string what) : InvalidOperationException($"'{what}' has been destroyed and cannot be used.");
