using Brisvane.Modules;
using Slingclimb.Hosting;

namespace Slingclimb.Tools;

/// <summary>
/// Watches the player's climber through one attempt and marks where the climb went wrong: a fall
/// (the hips dropping <see cref="FallDrop"/> below where they had risen to) is marked at the height
/// it fell from; a stall (<see cref="StallSeconds"/> of play without a new best height) and the
/// height a lost attempt ended at are marked as stalls.
/// </summary>
public sealed class ClimbTrace
{
    public const float FallDrop = 8f, StallSeconds = 6f, Progress = 2f;

    private readonly List<HeatMark> marks = new();
    private bool started, falling;
    private float peak, low, best, bestAt, stalledAt = float.NaN, time;

    public IReadOnlyList<HeatMark> Marks => marks;

    /// <summary>Call after each frame of the attempt.</summary>
    public void AfterFrame(HeadlessGame game)
    {
        if (game.State is not PlayingGameState) return;
        var hips = game.Player is { } p && p.Transform.ChildCount > 0 ? p.Transform.GetChild(0) : null;
        if (hips is null) return;
        float y = hips.Position.Y;
        time += game.Host.FrameTime;
        if (!started)
        {
            started = true;
            peak = low = best = y;
            bestAt = time;
        }
        if (!falling)
        {
            peak = MathF.Max(peak, y);
            if (y < peak - FallDrop)
            {
                falling = true;
                low = y;
                marks.Add(new HeatMark(Math.Round(peak, 1), HeatKind.Fell));
            }
        }
        else
        {
            low = MathF.Min(low, y);
            // Rising again: the fall is over, a new climb starts from here.
            if (y > low + Progress)
            {
                falling = false;
                peak = y;
            }
        }
        if (y > best + Progress)
        {
            best = y;
            bestAt = time;
        }
        else if (time - bestAt > StallSeconds && !(MathF.Abs(stalledAt - best) < Progress))
        {
            stalledAt = best;
            marks.Add(new HeatMark(Math.Round(best, 1), HeatKind.Stalled));
        }
    }

    /// <summary>The attempt is over: a lost one stalled where it got to, unless that stall is marked already.</summary>
    public void Ended(bool won)
    {
        if (won || !started || MathF.Abs(stalledAt - best) < Progress) return;
        marks.Add(new HeatMark(Math.Round(best, 1), HeatKind.Stalled));
    }
}
