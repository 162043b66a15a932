namespace Brisvane.Modules;

public enum HeatKind
{
    /// <summary>The climb fell from this height.</summary>
    Fell,

    /// <summary>The climb stayed about this height for a long while, or ended here without winning.</summary>
    Stalled,
}
