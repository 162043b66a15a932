using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>How a level editor draws the things of a kind: a shape, its colour, and a short tag on it.</summary>
public sealed record ThingLook(ThingShape Shape, Color Color)
{
    /// <summary>A few letters written on it ("H"), or none.</summary>
    public string Tag { get; init; } = "";

    /// <summary>
    /// Only the outline is drawn, so the game's own picture of the thing shows through (a game
    /// that draws its level behind the editor).
    /// </summary>
    public bool OutlineOnly { get; init; }
}
