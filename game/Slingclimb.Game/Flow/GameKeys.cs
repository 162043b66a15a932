using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Flow;

/// <summary>
/// The game's keys and what each means: the engine gives keys no meaning, so the bindings live
/// here, and every screen reads its keys through them (a new pad or key layout changes one table).
/// The keys held as the pointer for a pull, and how that pull drags, are here too.
/// </summary>
internal static class GameKeys
{
    public static readonly Key[] Pause = [Key.Escape, Key.PadStart];
    public static readonly Key[] Back = [Key.PadFaceRight];
    public static readonly Key[] Confirm = [Key.Enter, Key.KeypadEnter, Key.PadFaceDown];
    public static readonly Key[] ConfirmOrSpace = [Key.Enter, Key.KeypadEnter, Key.PadFaceDown, Key.Space];
    public static readonly Key[] Mute = [Key.M];
    public static readonly Key[] Up = [Key.Up, Key.PadUp];
    public static readonly Key[] Down = [Key.Down, Key.PadDown];
    public static readonly Key[] Left = [Key.Left, Key.PadLeft];
    public static readonly Key[] Right = [Key.Right, Key.PadRight];
    public static readonly Key[] UpOrLeft = [Key.Up, Key.Left, Key.PadUp];
    public static readonly Key[] DownOrRight = [Key.Down, Key.Right, Key.PadDown];

    /// <summary>Held as the pointer: a pull straight down from <see cref="PullOrigin"/>, longer the longer they are held.</summary>
    public static readonly Key[] Pull = [Key.Space, Key.Enter, Key.KeypadEnter, Key.PadFaceDown];

    /// <summary>Where a key pull presses (logical pixels, above the climber's start), how fast it drags and how far at most.</summary>
    public static readonly Vector2 PullOrigin = new(540f, 1100f);

    /// <remarks>Held 0.8 s for the full pull, and a little past it at most, whatever the full pull's length.</remarks>
    public const float PullPerSecond = Climbing.ClimberTuning.FullDrag / 0.8f, PullMax = Climbing.ClimberTuning.FullDrag * 1.06f;

    /// <summary>One of the keys went down this frame.</summary>
    public static bool Pressed(Input input, Key[] keys) => input.AnyKeyDown(keys);

    /// <summary>The key pull's keys and numbers, set once per world.</summary>
    public static void SetUpPull(KeyPointer pointer)
    {
        pointer.Keys = Pull;
        pointer.Origin = PullOrigin;
        pointer.DragPerSecond = PullPerSecond;
        pointer.MaxDrag = PullMax;
    }
}
