namespace Brisvane.Modules;

/// <summary>The shape a thing is drawn as in a level editor.</summary>
public enum ThingShape
{
    /// <summary>A round spot (its kind's fixed width across).</summary>
    Dot,

    /// <summary>A rectangle of its width and height.</summary>
    Box,

    /// <summary>A line across the whole area at its height (a finish line).</summary>
    Band,
}
