using Brisvane.Modules;
using Slingclimb.Course;
using Slingclimb.Levels;

namespace Slingclimb.Editing;

/// <summary>
/// The level a play from the editor plays: the level as it is, or, from a height, the level from
/// there on: everything moved down so that the climbers start at that height on the wall, what is
/// below their start left out. The height goes down to the nearest place both can hang (not in a
/// gap, not at a segment's very end). What the loader refuses is said in its words.
/// </summary>
public static class PlayFromHere
{
    /// <summary>Closer than this to the start, a play from here is a play from the start.</summary>
    public const double StartMargin = 15;

    /// <summary>The level to play from a height (null: from the start), or null and why not.</summary>
    public static LevelDefinition? Level(EditDocument doc, double? from, LevelRules rules, out string? why)
    {
        ArgumentNullException.ThrowIfNull(doc);
        ArgumentNullException.ThrowIfNull(rules);
        var things = doc.Things;
        double h = 0;
        if (from is { } asked && asked > LevelLimits.StartHeight + StartMargin)
        {
            if (StartAt(things, asked) is not { } start)
            {
                why = "no stretch of wall below the view is long enough to start on; scroll down a little";
                return null;
            }
            h = Math.Round(start);
            things = Rebased(things, h);
        }
        var bytes = doc.FileOf(things);
        var level = LevelFile.Parse((ReadOnlyMemory<byte>)bytes, doc.FileName, rules, out string? error);
        why = level is not null ? null
            : h > 0 ? $"cannot play from {h:0}: {Without(error, doc.FileName)}"
            : $"the level cannot be played yet: {Without(error, doc.FileName)}";
        return level;
    }

    /// <summary>The height the climbers start at for a play from near <paramref name="asked"/>: on a wall segment, 10 clear of its ends, below the finish.</summary>
    public static double? StartAt(IReadOnlyList<EditThing> things, double asked)
    {
        var level = things.First(t => ReferenceEquals(t.Kind, LevelEditFormat.Level));
        double end = things.First(t => ReferenceEquals(t.Kind, LevelEditFormat.Finish)).Number("end");
        var gaps = things.Where(t => ReferenceEquals(t.Kind, LevelEditFormat.Gap)).Select(g => (From: g.Number("from"), To: g.Number("to"))).OrderBy(g => g.From).ToList();
        var segments = new List<(double From, double To)>();
        double at = level.Number("bottom");
        foreach (var g in gaps)
        {
            segments.Add((at, g.From));
            at = Math.Max(at, g.To);
        }
        segments.Add((at, level.Number("top")));
        // The finish must stay more than 20 above the start, as the loader asks.
        double highest = Math.Min(asked, end - 21);
        for (int i = segments.Count - 1; i >= 0; i--)
        {
            var (lo, hi) = segments[i];
            double start = Math.Min(highest, hi - 11);
            if (start >= lo + 11) return start;
        }
        return null;
    }

    /// <summary>The things moved down by <paramref name="h"/>; what would be under the ground at the new start is left out.</summary>
    private static List<EditThing> Rebased(IReadOnlyList<EditThing> things, double h)
    {
        // The ground stays where it is: the wall from 40 below the start, nothing beneath the grass.
        double floor = CourseLayout.GroundTop + 1;
        var list = new List<EditThing>();
        foreach (var t in things)
        {
            var k = t.Kind;
            if (ReferenceEquals(k, LevelEditFormat.Level))
            {
                list.Add(t.With("bottom", Math.Max(t.Number("bottom") - h, -40)).With("top", t.Number("top") - h));
                continue;
            }
            if (ReferenceEquals(k, LevelEditFormat.Gap))
            {
                if (t.Number("to") - h > -40 + 1) list.Add(t.With("from", Math.Max(t.Number("from") - h, -39)).With("to", t.Number("to") - h));
                continue;
            }
            var moved = t;
            foreach (var f in HeightFields(k)) moved = moved.With(f, moved.Number(f) - h);
            bool above = k.Placeable ? moved.Y + Math.Abs(moved.Height) * 0.5 > floor : true;
            if (above) list.Add(moved);
        }
        return list;
    }

    private static IEnumerable<string> HeightFields(ThingKind k)
    {
        if (k.Y is { } y) yield return y;
        if (k.From is { } from) yield return from;
        if (k.To is { } to) yield return to;
        foreach (var m in k.MovesWith) yield return m;
    }

    private static string Without(string? error, string fileName) =>
        error is null ? "" : error.StartsWith(fileName + ": ", StringComparison.Ordinal) ? error[(fileName.Length + 2)..] : error;
}
