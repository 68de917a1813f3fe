namespace Game;

/// <summary>A listener of a named event. Delegates bound to the same receiver and method compare equal even when
/// made separately, which is what lets a screen remove a callback with a fresh one.</summary>
public delegate void EventCallback(object? argument);
