using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Climbing;

/// <summary>
/// The climb's one hold on the pointer: registered with the world's input router after the UI,
/// it takes every press the UI did not (a press on a button, or any press while a panel is modal,
/// never reaches it). The slingshot, the grab, the holds, the pick-ups, the pull meter and the
/// start of an attempt read the pointer here and nowhere else.
/// </summary>
public sealed class ClimbPointer : IInputHandler
{
    private readonly Input input;

    private ClimbPointer(Input input) => this.input = input;

    /// <summary>The world's climb pointer, registered the first time it is asked for.</summary>
    public static ClimbPointer Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var router = world.Input.Router;
        if (router.Find<ClimbPointer>() is { } known) return known;
        var made = new ClimbPointer(world.Input);
        router.Add(made);
        return made;
    }

    public bool HandlePointerDown(in PointerPress press) => true;

    /// <summary>A press began this frame.</summary>
    public bool Down => input.GetPointerDown(this);

    /// <summary>A press is held this frame.</summary>
    public bool Held => input.GetPointer(this);

    /// <summary>A press came up this frame.</summary>
    public bool Up => input.GetPointerUp(this);

    /// <summary>Where the pointer is (logical pixels, origin bottom-left).</summary>
    public Vector2 Position => input.PointerPosition;
}
