namespace Slingclimb.Levels;

/// <summary>A stretch of climbable wall, from one height to another (world units).</summary>
public sealed record WallSegment(float From, float To);

/// <summary>A climbing hold: a small climbable plate with a trigger that catches a passing limb.</summary>
public sealed record HoldSpec(float X, float Y);

/// <summary>A climbable piece that moves back and forth (it stops once a climber faces it).</summary>
public sealed record PlatformSpec(float X, float Y, float Width, float Height, string Axis, float Move, float Speed);

/// <summary>A jetpack pick-up that carries a climber up to a height.</summary>
public sealed record JetpackSpec(float X, float Y, float To);

public sealed record StarSpec(float X, float Y);

/// <summary>Colours of a level (wall tint, accent, sky top and bottom).</summary>
public sealed record LevelTheme(Brisvane.Engine.Color Wall, Brisvane.Engine.Color Accent, Brisvane.Engine.Color SkyTop, Brisvane.Engine.Color SkyBottom);

/// <summary>
/// One level course as read from its file, already checked. <paramref name="RivalHang"/> is the
/// rival's pace on it: the least time it hangs between two jumps (it hangs from that to half a
/// second more).
/// </summary>
public sealed record LevelDefinition(
    string FileName,
    string Title,
    float End,
    IReadOnlyList<WallSegment> Wall,
    IReadOnlyList<HoldSpec> Holds,
    IReadOnlyList<PlatformSpec> Platforms,
    IReadOnlyList<JetpackSpec> Jetpacks,
    IReadOnlyList<StarSpec> Stars,
    IReadOnlyList<float> Ranking,
    LevelTheme Theme,
    float RivalHang = Slingclimb.Climbing.ClimberTuning.RivalHangMin)
{
    public float WallBottom => Wall[0].From;

    public float WallTop => Wall[^1].To;
}
