namespace Brisvane.Modules;

/// <summary>What a player's attempt did at one height of the level: fell from there, or stalled there.</summary>
public readonly record struct HeatMark(double Height, HeatKind Kind);
