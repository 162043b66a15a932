namespace Brisvane.Engine;

/// <summary>How a tween repeats.</summary>
public enum LoopMode
{
    /// <summary>Plays once.</summary>
    Once,
    /// <summary>Jumps back to its start value before each further play.</summary>
    Restart,
    /// <summary>Runs forth and back.</summary>
    PingPong,
}
