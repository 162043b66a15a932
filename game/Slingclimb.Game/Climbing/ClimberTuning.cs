using Brisvane.Engine;

namespace Slingclimb.Climbing;

/// <summary>
/// The climbers' numbers in one place: the layer they climb, where they hang, how hard they are
/// pushed and for how long the rival waits. The climbers, the course and the level rules all read
/// them here, so a change shows everywhere at once (the level checks follow it too).
/// </summary>
public static class ClimberTuning
{
    // ------------------------------------------------------------------ the wall

    /// <summary>Layer of the climbable wall: a climber grabs only where its wall ray meets it.</summary>
    public const int ClimbableLayer = 8;

    /// <summary>Layer of the climbers' bodies: the wall rays (mask -5) pass through it.</summary>
    public const int BodyLayer = 2;

    // ------------------------------------------------------------------ the lanes

    /// <summary>Across the wall, where the player's hips hang (the left half of the wall).</summary>
    public const float PlayerLane = -7.5f;

    /// <summary>Across the wall, where the rival's hips hang (the right half).</summary>
    public const float RivalLane = 7.5f;

    /// <summary>The climbers hang this far in front of the wall's face (z = 0): clear of it, so the torso kept to the plane never scrapes the wall.</summary>
    public const float WallGap = 1.2f;

    /// <summary>The climbers are drawn and built a little larger than the base ragdoll (their masses stay).</summary>
    public const float ClimberScale = 1.2f;

    /// <summary>Mass of a whole climber (the ragdoll's parts together).</summary>
    public static float ClimberMass => RagdollBlueprint.Default.TotalMass;

    // ------------------------------------------------------------------ the slingshot

    /// <summary>
    /// Drag length (logical pixels) of the full pull and the full force: a sixth of the screen's
    /// height, so a comfortable drag (about 160 pixels of the 972-pixel-high window a 1080p screen
    /// first opens) pulls fully at any window size. A third of the height, as it was, asked more
    /// than people drag.
    /// </summary>
    public const float FullDrag = 320f;

    /// <summary>How far (world units) the full pull draws the hips down from their rest.</summary>
    public const float FullPull = 2f;

    public const float MinForce = 12000f;
    public const float MaxForce = 19000f;

    /// <summary>Pixels of drag between two creaks of the band (eleven creaks to the full pull).</summary>
    public const float PullStep = FullDrag / 11f;

    /// <summary>After a grab, this long before the climber can be pulled again (seconds).</summary>
    public const float PullableAfterGrab = 0.25f;

    // ------------------------------------------------------------------ grabbing

    /// <summary>
    /// A tap in flight that finds no wall to take still grabs if the climber comes in front of the
    /// wall within this long (seconds): a tap a moment early over a gap's edge is what the player
    /// meant. Only once it runs out is the grab missed.
    /// </summary>
    public const float GrabGrace = 0.3f;

    // ------------------------------------------------------------------ the rival

    /// <summary>The rival's push: a whole number from this ...</summary>
    public const int RivalPushMin = 21000;

    /// <summary>... up to, not including, this.</summary>
    public const int RivalPushEnd = 24000;

    /// <summary>The wait before the rival's very first grab (seconds).</summary>
    public const float RivalFirstWait = 0.25f;

    /// <summary>How long the rival hangs before it pushes off (seconds, drawn each time).</summary>
    public const float RivalHangMin = 1f;
    public const float RivalHangMax = 1.5f;

    /// <summary>How long the rival flies after a push before it grabs (seconds, drawn each time).</summary>
    public const float RivalFlightMin = 1f;
    public const float RivalFlightMax = 2f;

    // ------------------------------------------------------------------ the jetpack

    /// <summary>The lift a jetpack gives every physics step of a ride.</summary>
    public const float JetpackLift = 600f;

    /// <summary>A ride's speed cap.</summary>
    public const float JetpackTopSpeed = 15f;
}
