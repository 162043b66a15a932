using System.Globalization;
using System.Text.Json;
using Brisvane.Engine;
using Brisvane.Modules;
using Slingclimb.Climbing;
using Slingclimb.Course;
using Slingclimb.Levels;

namespace Slingclimb.Editing;

/// <summary>
/// Slingclimb's level files as the level editor sees them: holds, boards (platforms that stay put),
/// platforms with their movement, stars, jetpacks with where their ride ends, gaps in the player's
/// half of the wall and the finish, each kind's fields taken from the level file's own rules. The
/// file lists the wall's climbable segments; the editor shows the gaps between them, and the
/// wall's bottom and top are the level's own fields beside its title.
/// </summary>
public sealed class LevelEditFormat : LevelFormat
{
    public static readonly ThingKind Level = new("level", null, new[]
    {
        EditField.From(Field("title"), label: "title"),
        new EditField("bottom", EditFieldKind.Number) { Label = "wall bottom", Min = LevelLimits.MinHeight, Max = LevelLimits.MaxHeight, DefaultNumber = -40, InFile = false },
        new EditField("top", EditFieldKind.Number) { Label = "wall top", Min = LevelLimits.MinHeight, Max = LevelLimits.MaxHeight, DefaultNumber = 200, InFile = false },
    });

    public static readonly ThingKind Finish = new("finish", null, new[] { EditField.From(Field("end"), label: "height") with { DefaultNumber = 150 } })
    {
        Title = "FINISH",
        Y = "end",
        FixedHeight = 3,
        Look = new ThingLook(ThingShape.Band, Color.FromHex("#FFFFFF")) { Tag = "FINISH", OutlineOnly = true },
    };

    public static readonly ThingKind Hold = ThingKind.InList("hold", LevelFile.Rules, "holds") with
    {
        X = "x",
        Y = "y",
        FixedWidth = 3,
        Depth = -0.9f,
        Look = new ThingLook(ThingShape.Dot, Color.FromHex("#FF8A2B")) { OutlineOnly = true },
    };

    public static readonly ThingKind Board = PlatformKind("board", board: true, "#34C77B", "BOARD");

    public static readonly ThingKind Platform = PlatformKind("platform", board: false, "#2E86FF", "MOVES");

    public static readonly ThingKind Star = ThingKind.InList("star", LevelFile.Rules, "stars") with
    {
        X = "x",
        Y = "y",
        FixedWidth = 3.4,
        Depth = -ClimberTuning.WallGap,
        Look = new ThingLook(ThingShape.Dot, Color.FromHex("#FFC83D")) { OutlineOnly = true },
    };

    public static readonly ThingKind Jetpack = new ThingKind("jetpack", "jetpacks", ListRule("jetpacks").Shape!.Fields
        // A new pick-up carries the climber 40 up.
        .Select(f => EditField.From(f) with { DefaultNumber = f.Name == "to" ? 40 : 0, Label = f.Name == "to" ? "ride to" : f.Name }).ToArray())
    {
        ListRule = ListRule("jetpacks"),
        X = "x",
        Y = "y",
        FixedWidth = CourseLayout.JetpackTriggerSize,
        MovesWith = new[] { "to" },
        ReachTo = "to",
        Depth = -ClimberTuning.WallGap,
        Look = new ThingLook(ThingShape.Dot, Color.FromHex("#B388EB")) { Tag = "RIDE", OutlineOnly = true },
    };

    /// <summary>A gap in the player's half of the wall, from one height to another.</summary>
    public static readonly ThingKind Gap = new ThingKind("gap", "gaps", new[]
    {
        new EditField("from", EditFieldKind.Number) { Label = "bottom", Min = LevelLimits.MinHeight, Max = LevelLimits.MaxHeight, DefaultNumber = 60, InFile = false },
        new EditField("to", EditFieldKind.Number) { Label = "top", Min = LevelLimits.MinHeight, Max = LevelLimits.MaxHeight, DefaultNumber = 72, InFile = false },
    })
    {
        ListRule = ListRule("wall") with { MaxCount = LevelLimits.MaxWallSegments - 1, TooManyMessage = "a {kind} has at most {max} gaps (its wall at most " + LevelLimits.MaxWallSegments + " segments)" },
        From = "from",
        To = "to",
        FixedX = -CourseLayout.LaneWidth * 0.5,
        FixedWidth = CourseLayout.LaneWidth,
        Look = new ThingLook(ThingShape.Box, Color.FromHex("#3A3550")) { Tag = "GAP" },
    };

    public LevelEditFormat(LevelRules rules)
        : base(LevelFile.Rules, new[] { Level, Finish, Hold, Board, Platform, Star, Jetpack, Gap }, Checker(LevelFile.Rules, LevelFile.Builder(rules)))
    {
        Reach = rules;
    }

    /// <summary>What the climbers reach in the world the level is played in (the gaps they cross).</summary>
    public LevelRules Reach { get; }

    /// <summary>A new level: the wall from below the ground to above the finish, nothing on it yet.</summary>
    public const string NewLevelText = "{ \"end\": 150, \"wall\": [ { \"from\": -40, \"to\": 200 } ] }";

    public static LevelEditFormat For(LevelRules rules) => new(rules)
    {
        AreaLeft = -LevelLimits.HalfWall,
        AreaRight = LevelLimits.HalfWall,
        ViewBottom = CourseLayout.GroundTop - 8,
        ViewTop = 60,
        Grid = 1,
        NewLevel = NewLevelText,
        Guides = new[] { ((double)LevelLimits.StartHeight, "START: the climbers hang here") },
    };

    private static FieldRule Field(string name) => LevelFile.Rules.Root.Fields.First(f => f.Name == name);

    private static FieldRule ListRule(string name) => Field(name);

    // A board and a moving platform are both entries of the level's platforms; they differ in their fields and look.
    private static ThingKind PlatformKind(string name, bool board, string color, string tag) =>
        new(name, "platforms", PlatformFields(board))
        {
            ListRule = ListRule("platforms"),
            X = "x",
            Y = "y",
            Width = "width",
            Height = "height",
            Look = new ThingLook(ThingShape.Box, Color.FromHex(color)) { Tag = tag, OutlineOnly = true },
        };

    private static EditField[] PlatformFields(bool board)
    {
        var fields = ListRule("platforms").Shape!.Fields.Select(f => EditField.From(f, f.Name is "move" or "speed" ? 0.1 : 1)).ToArray();
        if (!board) return fields;
        // A board is a platform that stays where it is put: no move, the rest as the loader takes them.
        return fields.Select(f => f.Name switch
        {
            "move" => f with { Hidden = true, DefaultNumber = 0 },
            "axis" or "speed" => f with { Hidden = true, OmitWhenDefault = true },
            _ => f,
        }).ToArray();
    }

    protected override bool ReadField(string name, JsonElement value, LevelReading reading)
    {
        if (name != "wall") return false;
        var own = reading.Own(Level);
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() == 0)
        {
            reading.Note("wall is not a list of segments; the editor starts from one segment, -40 to 200");
            return true;
        }
        var segments = new List<(double From, double To)>();
        int i = 0;
        foreach (var s in value.EnumerateArray())
        {
            var v = reading.Values(WallSegment, s, $"wall[{i++}]");
            segments.Add((v[0].Number, v[1].Number));
        }
        own[Level.IndexOf("bottom")] = EditValue.Of(segments[0].From);
        own[Level.IndexOf("top")] = EditValue.Of(segments[^1].To);
        for (int k = 1; k < segments.Count; k++)
            reading.Add(Gap, new[] { EditValue.Of(segments[k - 1].To), EditValue.Of(segments[k].From) });
        return true;
    }

    /// <summary>The wall: its segments between the gaps, bottom to top; each end of a segment is said by the thing it came from.</summary>
    protected override void WriteMore(IReadOnlyList<EditThing> things, LevelWriting writing)
    {
        var level = things.First(t => ReferenceEquals(t.Kind, Level));
        var gaps = things.Where(t => ReferenceEquals(t.Kind, Gap)).OrderBy(g => g.Number("from")).ThenBy(g => g.Id).ToList();
        var segments = new List<(double From, double To)>();
        double from = level.Number("bottom");
        writing.Map("wall", level.Id);
        writing.Map("wall[0].from", level.Id);
        for (int i = 0; i < gaps.Count; i++)
        {
            segments.Add((from, gaps[i].Number("from")));
            writing.Map($"wall[{i}].to", gaps[i].Id);
            writing.Map($"wall[{i + 1}].from", gaps[i].Id);
            writing.Map($"gap@{LevelFileProblems.Format(gaps[i].Number("from"))}", gaps[i].Id);
            from = gaps[i].Number("to");
        }
        segments.Add((from, level.Number("top")));
        writing.Map($"wall[{gaps.Count}].to", level.Id);
        writing.Field("wall", w =>
        {
            w.WriteStartArray();
            foreach (var (a, b) in segments)
            {
                w.WriteStartObject();
                w.WriteNumber("from", LevelWriting.Tidy(a));
                w.WriteNumber("to", LevelWriting.Tidy(b));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    /// <summary>The loader names a gap nobody crosses by its heights ("the gap from 60 to 72 is ..."): that gap.</summary>
    public override int? Concerns(string problem, LevelWriting written)
    {
        if (base.Concerns(problem, written) is { } id) return id;
        const string Lead = "the gap from ";
        if (!problem.StartsWith(Lead, StringComparison.Ordinal)) return null;
        int end = problem.IndexOf(' ', Lead.Length);
        if (end < 0 || !double.TryParse(problem.AsSpan(Lead.Length, end - Lead.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out double at)) return null;
        return written.ThingAt($"gap@{LevelFileProblems.Format(at)}");
    }

    // The wall's segments as the file has them, for reading.
    private static readonly ThingKind WallSegment = new("wall segment", "wall",
        ListRule("wall").Shape!.Fields.Select(f => EditField.From(f)).ToArray());
}
