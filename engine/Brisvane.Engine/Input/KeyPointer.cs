using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// Keys that stand in for the pointer: while one is held (and neither the mouse nor a finger is
/// down) the pointer is down at <see cref="Origin"/> and drags straight down at
/// <see cref="DragPerSecond"/>, up to <see cref="MaxDrag"/>; letting go releases it where it got
/// to. So holding longer pulls further, through the same code a finger goes through. The game
/// switches it on where a press means a pull or a grab and off over panels.
/// </summary>
public sealed class KeyPointer
{
    public bool Enabled { get; set; }

    /// <summary>The keys that hold the pointer (bits of <see cref="Key"/>).</summary>
    public uint Keys { get; set; } = Input.KeyBit(Key.Space) | Input.KeyBit(Key.Enter) | Input.KeyBit(Key.PadConfirm);

    /// <summary>Where the held pointer goes down, in logical pixels.</summary>
    public Vector2 Origin { get; set; } = new(540f, 1100f);

    public float DragPerSecond { get; set; } = 800f;

    public float MaxDrag { get; set; } = 700f;

    /// <summary>True while keys hold the pointer (the frame of their release included).</summary>
    public bool Active { get; internal set; }

    internal bool Armed;
    internal double Since;
    internal Vector2 Last;
}
