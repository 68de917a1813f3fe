namespace Engine.Platform;

/// <summary>What a name in a folder is, without following a link at that name.</summary>
public enum FileKind { Missing, Regular, Directory, Link, Other }
