using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// Keys that stand in for the pointer: while one is held (and neither the mouse nor a finger is
/// down) the pointer is down at <see cref="Origin"/> and drags straight down at
/// <see cref="DragPerSecond"/>, up to <see cref="MaxDrag"/>; letting go releases it where it got
/// to. So holding longer pulls further, through the same code a finger goes through. The game
/// sets the keys and numbers, and switches it on where a press means a pull and off over panels.
/// A key already held when it is switched on is not its press: it waits for that key's release.
/// </summary>
public sealed class KeyPointer
{
    private Key[] keys = [];

    public bool Enabled { get; set; }

    /// <summary>The keys that hold the pointer.</summary>
    public IReadOnlyList<Key> Keys
    {
        get => keys;
        set => keys = value is null ? [] : [.. value];
    }

    /// <summary>Where the held pointer goes down, in logical pixels.</summary>
    public Vector2 Origin { get; set; }

    public float DragPerSecond { get; set; }

    public float MaxDrag { get; set; }

    /// <summary>True while keys hold the pointer (the frame of their release included).</summary>
    public bool Active { get; internal set; }

    internal bool Armed;
    internal double Since;
    internal Vector2 Last;

    internal void Disarm() => Armed = false;
}
