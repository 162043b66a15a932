using Brisvane.Engine;
using Slingclimb.Climbing;

namespace Slingclimb.Levels;

/// <summary>
/// How far the climbers get in a world: worked out from that world's gravity and fixed step and
/// from the climbers' forces and masses (<see cref="ClimberTuning"/>), so the level checks follow
/// a change to either. Made from the settings of the world the levels are to be played in.
/// </summary>
public sealed class LevelRules
{
    public LevelRules(WorldSettings world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Gravity = MathF.Abs(world.Gravity.Y);
        Step = world.FixedDeltaTime;
    }

    /// <summary>The pull of gravity (units per second squared, downward).</summary>
    public float Gravity { get; }

    /// <summary>Length of one physics step, seconds.</summary>
    public float Step { get; }

    /// <summary>Physics steps per second.</summary>
    public float StepRate => 1f / Step;

    /// <summary>Take-off speed of a climber pushed with <paramref name="force"/> for one fixed step (gravity still acting).</summary>
    public float TakeOffSpeed(float force) => (force / ClimberTuning.ClimberMass - Gravity) * Step;

    /// <summary>
    /// How high the hips of the player's climber rise above their rest height with the full pull:
    /// the launch leaves from the pulled-down hips (2 below rest) at the take-off speed of the full force.
    /// </summary>
    public float PlayerRise
    {
        get
        {
            float v = TakeOffSpeed(ClimberTuning.MaxForce);
            return v * v / (2f * Gravity) - ClimberTuning.FullPull;
        }
    }

    /// <summary>
    /// The widest gap a player crosses from the top of the climbable surface it hangs on: the hips
    /// (where the wall ray starts) must be above the far edge for <see cref="LevelLimits.PressWindowSeconds"/>
    /// around the top of the flight. About 18.5 with the game's forces.
    /// </summary>
    public float PlayerReach
    {
        get
        {
            float half = LevelLimits.PressWindowSeconds * 0.5f;
            return PlayerRise - 0.5f * Gravity * half * half;
        }
    }

    /// <summary>
    /// The least height above its hang the rival's hips have when it grabs: its weakest push, at
    /// either end of the moment it grabs, 1 to 2 seconds after it (the rival lets go and pushes
    /// every cycle, and its wall ray is tested only then; a falling flight is lowest at one end).
    /// Less a margin for the sag of the hanging body before it leaves the wall, measured in the
    /// game at about 2. About 22 with the game's forces.
    /// </summary>
    public float RivalReach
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
    public float ReachOf(float lane) => lane == ClimberTuning.RivalLane ? RivalReach : PlayerReach;
}
