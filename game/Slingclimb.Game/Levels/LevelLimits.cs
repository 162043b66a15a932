using Brisvane.Engine;
using Slingclimb.Climbing;
using Slingclimb.Course;

namespace Slingclimb.Levels;

/// <summary>
/// What a level may ask of the course and of the climbers: the course's bounds, the caps on counts
/// and sizes. How far a climber really gets from the wall it hangs on depends on the world it
/// climbs in as well: that is <see cref="LevelRules"/>.
/// </summary>
public static class LevelLimits
{
    // ------------------------------------------------------------------ the course

    /// <summary>Half the wall's width (<see cref="CourseLayout.WallWidth"/>): a course's pieces lie within this of x = 0.</summary>
    public const float HalfWall = CourseLayout.HalfWall;

    /// <summary>Climbers start hanging with their hips at this height.</summary>
    public const float StartHeight = 0f;

    /// <summary>The lowest a wall may start (the ground is at -13).</summary>
    public const float MinHeight = -100f;

    /// <summary>The highest a wall may reach: far beyond any level, far below what the solver's tree can hold.</summary>
    public const float MaxHeight = 10000f;

    public const float MaxPlatformWidth = CourseLayout.WallWidth;
    public const float MaxPlatformHeight = 40f;

    /// <summary>Fastest a platform may move (units per second at the fixed step's rate): faster, and the climbers' bodies are kicked through it.</summary>
    public const float MaxPlatformSpeed = 30f;

    /// <summary>Farthest a y platform may swing from where it is placed.</summary>
    public const float MaxPlatformSwing = 40f;

    /// <summary>Farthest a z platform may swing: a little less than the climbers hang in front of the wall, so it never reaches through them.</summary>
    public const float MaxPlatformSwingZ = 1f;

    /// <summary>Largest time multiplier of a platform's wave.</summary>
    public const float MaxPlatformTimeScale = 50f;

    // ------------------------------------------------------------------ caps

    public const int MaxFileBytes = 128 * 1024;
    public const int MaxTitleLength = 40;
    public const int MaxWallSegments = 32;
    public const int MaxHolds = 48;
    public const int MaxPlatforms = 24;
    public const int MaxJetpacks = 16;
    public const int MaxStars = 3;
    public const int MaxRankingValues = 8;
    public const float MaxRankingValue = 1000f;

    /// <summary>
    /// The least a level's rival may hang between two jumps, and the most (seconds): its pace is a
    /// level's own, from a sprinter to one that rests, never one that stops.
    /// </summary>
    public const float MinRivalHang = 0.5f, MaxRivalHang = 6f;

    /// <summary>How deep the JSON of a level may nest (a level needs three levels).</summary>
    public const int MaxJsonDepth = 8;

    // ------------------------------------------------------------------ the climbers

    /// <summary>
    /// How far the climber's body reaches sideways from its lane into a jetpack's cube: its torso is
    /// about as wide as its hips (the hips keep to the lane).
    /// </summary>
    public static float JetpackReach => CourseLayout.JetpackTriggerSize * 0.5f + RagdollBlueprint.Default.HipsSize.X * ClimberTuning.ClimberScale * 0.5f;

    /// <summary>
    /// The press window at the top of a player's launch: the climber must spend this long above the
    /// next climbable edge for a player (or the bot) to grab it without split-second timing.
    /// </summary>
    public const float PressWindowSeconds = 1f;
}
