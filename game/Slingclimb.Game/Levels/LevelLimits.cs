using Brisvane.Engine;
using Slingclimb.Climbing;

namespace Slingclimb.Levels;

/// <summary>
/// What a level may ask of the course and of the climbers: the course's bounds, the caps on counts
/// and sizes, and how far a climber can really get from the wall it hangs on. The reach figures are
/// worked out from the game's own forces, masses, gravity and step, so they follow any change there.
/// </summary>
public static class LevelLimits
{
    // ------------------------------------------------------------------ the course

    /// <summary>Width of the climbable wall; it is centred on x = 0.</summary>
    public const float WallWidth = 46f;

    public const float HalfWall = WallWidth * 0.5f;

    /// <summary>Climbers start hanging with their hips at this height.</summary>
    public const float StartHeight = 0f;

    /// <summary>The lowest a wall may start (the ground is at -13).</summary>
    public const float MinHeight = -100f;

    /// <summary>The highest a wall may reach: far beyond any level, far below what the solver's tree can hold.</summary>
    public const float MaxHeight = 10000f;

    /// <summary>
    /// Height of the climbable board a hold near a gap sits on: tall enough that a climber the hold
    /// catches (hanging from an arm under it, or on it by a foot) has it behind its hips.
    /// </summary>
    public const float HoldPlateSize = 26f;

    /// <summary>Width of that board, centred on the player's lane.</summary>
    public const float HoldPlateWidth = 11f;

    /// <summary>Edge of the cube a jetpack pick-up catches a climber in.</summary>
    public const float JetpackTriggerSize = 5f;

    public const float MaxPlatformWidth = WallWidth;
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

    /// <summary>How deep the JSON of a level may nest (a level needs three levels).</summary>
    public const int MaxJsonDepth = 8;

    // ------------------------------------------------------------------ the climbers

    /// <summary>
    /// How far the climber's body reaches sideways from its lane into a jetpack's cube: its torso is
    /// about as wide as its hips (the hips keep to the lane).
    /// </summary>
    public static float JetpackReach => JetpackTriggerSize * 0.5f + RagdollBlueprint.Default.HipsSize.X * ClimberTuning.ClimberScale * 0.5f;

    /// <summary>
    /// The press window at the top of a player's launch: the climber must spend this long above the
    /// next climbable edge for a player (or the bot) to grab it without split-second timing.
    /// </summary>
    public const float PressWindowSeconds = 1f;

    private static float Gravity => MathF.Abs(new WorldSettings().Gravity.Y);

    private static float Step => new WorldSettings().FixedDeltaTime;

    /// <summary>Take-off speed of a climber pushed with <paramref name="force"/> for one fixed step (gravity still acting).</summary>
    public static float TakeOffSpeed(float force) => (force / ClimberTuning.ClimberMass - Gravity) * Step;

    /// <summary>
    /// How high the hips of the player's climber rise above their rest height with the full pull:
    /// the launch leaves from the pulled-down hips (2 below rest) at the take-off speed of the full force.
    /// </summary>
    public static float PlayerRise
    {
        get
        {
            float v = TakeOffSpeed(ClimberTuning.MaxForce);
            return v * v / (2f * Gravity) - ClimberTuning.FullPull;
        }
    }

    /// <summary>
    /// The widest gap a player crosses from the top of the climbable surface it hangs on: the hips
    /// (where the wall ray starts) must be above the far edge for <see cref="PressWindowSeconds"/>
    /// around the top of the flight. About 18.5 with the game's forces.
    /// </summary>
    public static float PlayerReach
    {
        get
        {
            float half = PressWindowSeconds * 0.5f;
            return PlayerRise - 0.5f * Gravity * half * half;
        }
    }

    /// <summary>
    /// The least height above its hang the rival's hips have when it grabs: its weakest push, at
    /// either end of the moment it grabs, 1 to 2 seconds after it (the rival lets go and pushes
    /// every cycle, and its wall ray is tested only then; a falling flight is lowest at one end). Less a margin
    /// for the sag of the hanging body before it leaves the wall, measured in the game at about 2.
    /// About 22 with the game's forces.
    /// </summary>
    public static float RivalReach
    {
        get
        {
            float v = TakeOffSpeed(ClimberTuning.RivalPushMin), g = Gravity;
            const float early = ClimberTuning.RivalFlightMin, late = ClimberTuning.RivalFlightMax;
            float y1 = v * early - 0.5f * g * early * early;
            float y2 = v * late - 0.5f * g * late * late;
            return MathF.Min(y1, y2) - 2.5f;
        }
    }

    /// <summary>The reach of the climber in a lane.</summary>
    public static float ReachOf(float lane) => lane == ClimberTuning.RivalLane ? RivalReach : PlayerReach;
}
