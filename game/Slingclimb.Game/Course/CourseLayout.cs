using System.Numerics;

namespace Slingclimb.Course;

/// <summary>
/// The measures of a course as it is built: the wall, its two lanes, the boards behind holds and
/// the pick-ups' volumes. The course builder makes them; the level rules check a level against them.
/// </summary>
public static class CourseLayout
{
    /// <summary>Width of the climbable wall; it is centred on x = 0.</summary>
    public const float WallWidth = 46f;

    public const float HalfWall = WallWidth * 0.5f;

    /// <summary>Each climber has half the wall: the player the left half (x &lt; 0), the rival the right.</summary>
    public const float LaneWidth = WallWidth * 0.5f;

    public const float WallDepth = 4f;

    /// <summary>Top of the ground the wall stands on.</summary>
    public const float GroundTop = -13f;

    /// <summary>
    /// Course pieces in the gaps (boards, platforms) sit this far back from the wall's face, so their
    /// faces never share a depth with it where they overlap (the wall hides them there), and they
    /// stay clear of the climbers hanging in front.
    /// </summary>
    public const float FrontInset = 0.2f;

    /// <summary>Depth of the face of a gap's back-stop: just behind the faces of the boards and platforms in it.</summary>
    public const float GapBackFront = FrontInset + 0.1f;

    /// <summary>
    /// Height of the climbable board a hold near a gap sits on: tall enough that the hips of a
    /// climber the hold catches (hanging from an arm under it, or on it by a foot) are always in
    /// front of it, so a tap grabs.
    /// </summary>
    public const float HoldPlateHeight = 26f;

    /// <summary>Width of that board, centred on the player's lane.</summary>
    public const float HoldPlateWidth = 11f;

    public static readonly Vector2 HoldPlateSize = new(HoldPlateWidth, HoldPlateHeight);

    /// <summary>Edge of the cube a jetpack pick-up catches a climber in.</summary>
    public const float JetpackTriggerSize = 5f;
}
