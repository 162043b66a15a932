using static Slingclimb.Course.CourseLayout;

namespace Slingclimb.Levels;

/// <summary>
/// Which parts of a course a climber can get to from its lane. A climber hanging at the top of a
/// climbable surface reaches <see cref="LevelRules.ReachOf"/> higher; what it can grab there is
/// what lies under its lane (its wall ray starts at its hips, which keep to the lane): the wall, the
/// board behind a hold near a gap, a platform. A jetpack within its reach carries it to the ride's end, from
/// where it falls onto whatever is below. Nothing else bridges a gap.
/// </summary>
public static class CourseReach
{
    public readonly record struct Gap(float From, float To);

    /// <summary>The lowest gap below the finish that the climber in <paramref name="lane"/> cannot cross, or null when it can reach the finish.</summary>
    public static Gap? FirstBlockedGap(LevelDefinition def, float lane, LevelRules rules)
    {
        float reach = rules.ReachOf(lane);
        var spans = new List<(float From, float To)>(def.Wall.Count + def.Holds.Count + def.Platforms.Count);
        foreach (var s in def.Wall) spans.Add((s.From, s.To));
        float plate = HoldPlateHeight * 0.5f;
        foreach (var h in def.Holds)
            // Boards stand under the player's lane (the rival's half has no gaps).
            if (lane < 0f && StandsOnBoard(def, h)) spans.Add((h.Y - plate, h.Y + plate));
        foreach (var p in def.Platforms)
            if (MathF.Abs(p.X - lane) <= p.Width * 0.5f) spans.Add((p.Y - p.Height * 0.5f, p.Y + p.Height * 0.5f));
        var rides = def.Jetpacks.Where(j => MathF.Abs(j.X - lane) <= LevelLimits.JetpackReach).ToList();

        var reached = new bool[spans.Count];
        var ridden = new bool[rides.Count];
        reached[0] = true;
        float top = def.Wall[0].To, grab = top + reach;
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int i = 0; i < spans.Count; i++)
            {
                if (reached[i] || spans[i].From > grab) continue;
                reached[i] = changed = true;
                top = MathF.Max(top, spans[i].To);
                grab = MathF.Max(grab, top + reach);
            }
            for (int i = 0; i < rides.Count; i++)
            {
                if (ridden[i] || rides[i].Y - JetpackTriggerSize * 0.5f > grab) continue;
                ridden[i] = changed = true;
                grab = MathF.Max(grab, rides[i].To);
            }
        }

        for (int i = 1; i < def.Wall.Count; i++)
        {
            if (def.Wall[i].From > def.End) break;
            if (!reached[i]) return new Gap(def.Wall[i - 1].To, def.Wall[i].From);
        }
        return null;
    }

    /// <summary>
    /// Whether a hold gets a climbable board behind it (the course builds one, and the check counts
    /// it): a hold of the player's half whose board would not lie wholly on one wall segment.
    /// </summary>
    public static bool StandsOnBoard(LevelDefinition def, HoldSpec h)
    {
        if (h.X >= 0f) return false;
        float half = HoldPlateHeight * 0.5f;
        foreach (var s in def.Wall)
            if (s.From <= h.Y - half && s.To >= h.Y + half) return false;
        return true;
    }
}
