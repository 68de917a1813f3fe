namespace Engine.Core;

/// <summary>Marks a component field that a clone must not copy from its template (runtime state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }
