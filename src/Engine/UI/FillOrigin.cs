namespace Engine.UI;

/// <summary>Where a fill starts. Default is left for horizontal fills, bottom for vertical ones and top for radial ones.</summary>
public enum FillOrigin { Default, Left, Right, Bottom, Top }
