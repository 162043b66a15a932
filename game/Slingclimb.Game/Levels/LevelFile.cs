using Brisvane.Engine;
using Brisvane.Modules;
using Slingclimb.Climbing;
using static Slingclimb.Levels.LevelLimits;

namespace Slingclimb.Levels;

/// <summary>
/// Reads and checks one level file (JSON). A level is played only if it can be played: every number
/// finite and inside the course, counts and sizes capped, and every gap below the finish crossable
/// by both climbers from their lanes. Each problem names the file, the field by its JSON path
/// (<c>holds[2].x</c>), the value and the rule, so a level author can fix it without reading code.
/// </summary>
/// <remarks>
/// What each field may hold is <see cref="Rules"/>, data read by the module's level files; what
/// one field asks of another (a segment above the one before it, a hold on the wall, a gap a
/// climber can cross) is checked here, on the values that passed.
/// </remarks>
public static class LevelFile
{
    /// <summary>Climbers start hanging with their hips at height 0.</summary>
    public const float StartHeight = LevelLimits.StartHeight;

    /// <summary>
    /// Used whole when a file has no theme, and colour by colour when its theme leaves some out.
    /// </summary>
    private static readonly LevelTheme defaultTheme = new(
        Color.FromHex("#E9C89A"), Color.FromHex("#FF7A3D"), Color.FromHex("#5FA8FF"), Color.FromHex("#D8ECFF"));

    private static readonly FieldRule[] themeColours =
        new[] { "wall", "accent", "skyTop", "skyBottom" }.Select(Colour).ToArray();

    /// <summary>The fields of a level file, each with its type, range, caps and the words its problems are told in.</summary>
    public static readonly LevelFileRules Rules = new(new ObjectRule("{ \"end\": ..., \"wall\": [...] }",
        FieldRule.Text("title", "the title", MaxTitleLength) with { Trim = true, OneLine = true, TooLongReason = "fit the title panel" },
        FieldRule.Number("end", "the finish height", MinHeight, MaxHeight) with { Required = true },
        FieldRule.Number("rivalHang", "how long the rival hangs between jumps, at least (seconds)", MinRivalHang, MaxRivalHang) with
        {
            DefaultNumber = ClimberTuning.RivalHangMin,
        },
        FieldRule.List("wall", new ObjectRule(
            Height("from", "the segment's bottom height"),
            Height("to", "the segment's top height")), MaxWallSegments) with
        {
            Required = true,
            MinCount = 1,
            MissingRule = "it lists the climbable segments bottom to top, [ { \"from\": -40, \"to\": 200 } ]",
            WrongTypeRule = "must be a list of segments [ { \"from\": ..., \"to\": ... } ]",
            TooFewMessage = "\"wall\" must list at least one climbable segment ({\"from\": ..., \"to\": ...})",
            TooManyMessage = "wall has {count} segments: a level has at most {max}",
        },
        FieldRule.List("holds", Point("hold"), MaxHolds),
        FieldRule.List("platforms", new ObjectRule("{ \"x\": ..., \"y\": ..., \"width\": ..., \"height\": ... }",
            Across("the platform's centre across the wall"),
            Height("y", "the platform's centre height"),
            FieldRule.Number("width", "the platform's width", 0.5f, MaxPlatformWidth) with { DefaultNumber = 10f },
            FieldRule.Number("height", "the platform's height", 0.5f, MaxPlatformHeight) with { DefaultNumber = 8f },
            FieldRule.Choice("axis", "the axis it moves along", "x", "y", "z") with { DefaultText = "y" },
            FieldRule.Number("move", "the length of its wave", 0f, 10f) with { DefaultNumber = 0.4f },
            FieldRule.Number("speed", "the time multiplier of its wave", 0f, MaxPlatformTimeScale) with { DefaultNumber = 0.2f }), MaxPlatforms),
        FieldRule.List("jetpacks", new ObjectRule(
            Across("the pick-up's place across the wall"),
            Height("y", "the pick-up's height"),
            Height("to", "the height the ride ends at")), MaxJetpacks),
        FieldRule.List("stars", Point("star"), MaxStars) with { TooManyMessage = "a level has at most {max} stars (the win panel shows three); found {count}" },
        FieldRule.Numbers("ranking", "a score", 0f, MaxRankingValue, MaxRankingValues) with
        {
            Ascending = true,
            MinCount = 1,
            DefaultNumbers = new[] { 0f, 1f, 2f, 3f },
            WrongTypeRule = "must be a list of scores, ascending, such as [0, 1, 2, 3]",
            TooFewMessage = "\"ranking\" is empty; give the score needed for each rank, ascending",
            TooManyMessage = "ranking has {count} values: at most {max}",
        },
        FieldRule.Object("theme", new ObjectRule("{ \"wall\": \"#RRGGBB\", ... }", themeColours)),
        // Read by the level's check (--check-level), not by the game: the first-time player's win rate it should have.
        FieldRule.Numbers("firstTimeWins", "a win rate in per cent", 0f, 100f, 2) with
        {
            Ascending = true,
            MinCount = 2,
            WrongTypeRule = "must be the first-time player's lowest and highest win rate in per cent, such as [60, 95]",
            TooFewMessage = "\"firstTimeWins\" gives the first-time player's lowest and highest win rate in per cent, such as [60, 95]",
            TooManyMessage = "firstTimeWins has {count} values: the lowest and the highest win rate, two numbers",
        }))
    {
        Kind = "level",
        MaxBytes = MaxFileBytes,
        MaxDepth = MaxJsonDepth,
        MaxListedProblems = 8,
        MaxFiles = LevelLibrary.MaxFiles,
    };

    private static FieldRule Height(string name, string what) => FieldRule.Number(name, what, MinHeight, MaxHeight) with { Required = true };

    private static FieldRule Across(string what) => FieldRule.Number("x", what, -HalfWall, HalfWall) with { Required = true };

    private static ObjectRule Point(string what) => new(Across($"the {what}'s place across the wall"), Height("y", $"the {what}'s height"));

    private static FieldRule Colour(string name) => FieldRule.Text(name, "a colour") with { Check = IsColour, CheckRule = "is not a #RRGGBB colour" };

    private static bool IsColour(string s)
    {
        if (s.Length > 9) return false;
        try
        {
            Color.FromHex(s);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Parses a level, judging its gaps by what the climbers reach under <paramref name="rules"/>;
    /// on failure returns null and the reason in <paramref name="error"/>.
    /// </summary>
    public static LevelDefinition? Parse(string json, string fileName, LevelRules rules, out string? error) =>
        LevelFiles.Parse(json, fileName, Rules, Builder(rules), out error);

    /// <summary>Parses a level from the bytes of its file (UTF-8); on failure returns null and the reason.</summary>
    public static LevelDefinition? Parse(ReadOnlyMemory<byte> utf8, string fileName, LevelRules rules, out string? error) =>
        LevelFiles.Parse(utf8, fileName, Rules, Builder(rules), out error);

    /// <summary>What turns a file's checked values into a level, with the rules that weigh one value against another.</summary>
    public static LevelFiles.Build<LevelDefinition> Builder(LevelRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        return (data, problems) => new Course(problems, rules).Level(data);
    }

    private static string F(double v) => LevelFileProblems.Format(v);

    /// <summary>The rules between the fields of one level file, on the values that kept their own.</summary>
    private sealed class Course(LevelFileProblems problems, LevelRules rules)
    {
        public LevelDefinition? Level(LevelData data)
        {
            string file = problems.FileName;
            string title = data.Text("title") ?? LogText.Safe(Path.GetFileNameWithoutExtension(file));
            var wall = Wall(data);
            float? end = data.Number("end");
            float rivalHang = data.Number("rivalHang") ?? ClimberTuning.RivalHangMin;
            var holds = data.Items("holds");
            var platforms = data.Items("platforms");
            var jetpacks = data.Items("jetpacks");
            var stars = data.Items("stars");
            var ranking = data.Numbers("ranking") ?? Rules.Root.Fields.First(f => f.Name == "ranking").DefaultNumbers!;
            var theme = Theme(data.Object("theme"));

            if (wall is null || end is null) return null;
            CheckEnd(end.Value, wall);
            float bottom = wall[0].From, top = wall[^1].To;
            foreach (var h in holds) CheckOnCourse(h.Path, X(h), Y(h), "a hold", bottom, top);
            foreach (var s in stars) CheckOnCourse(s.Path, X(s), Y(s), "a star", bottom, top);
            var jetpackSpecs = jetpacks.Select(j => new JetpackSpec(X(j), Y(j), j.Number("to")!.Value)).ToList();
            for (int i = 0; i < jetpacks.Count; i++) CheckJetpack(jetpackSpecs[i], jetpacks[i].Path, bottom, top);
            var platformSpecs = platforms.Select(p => new PlatformSpec(X(p), Y(p), p.Number("width")!.Value, p.Number("height")!.Value,
                p.Text("axis")!, p.Number("move")!.Value, p.Number("speed")!.Value)).ToList();
            for (int i = 0; i < platforms.Count; i++) CheckPlatform(platformSpecs[i], platforms[i].Path, bottom, top);
            if (problems.Count > 0) return null;

            var def = new LevelDefinition(file, title, end.Value, wall, holds.Select(h => new HoldSpec(X(h), Y(h))).ToList(), platformSpecs,
                jetpackSpecs, stars.Select(s => new StarSpec(X(s), Y(s))).ToList(), ranking.ToList(), theme, rivalHang);
            // The gaps are in the player's half of the wall; the rival's half runs unbroken.
            if (CourseReach.FirstBlockedGap(def, ClimberTuning.PlayerLane, rules) is { } gap)
                problems.Add(GapProblem(gap, ClimberTuning.PlayerLane));
            return problems.Count > 0 ? null : def;
        }

        private static float X(LevelData item) => item.Number("x")!.Value;

        private static float Y(LevelData item) => item.Number("y")!.Value;

        private string GapProblem(CourseReach.Gap gap, float lane)
        {
            string who = lane == ClimberTuning.PlayerLane ? "the player" : "the rival";
            return $"the gap from {F(gap.From)} to {F(gap.To)} is {F(gap.To - gap.From)} high; {who} (lane x = {F(lane)}) crosses at most " +
                   $"{F(rules.ReachOf(lane))} on its own, and nothing in its reach bridges it (a hold's plate or a platform under the lane, " +
                   $"or a jetpack within {F(JetpackReach)} of it)";
        }

        /// <summary>The segments bottom to top, each above the one before with a gap between; null when any is wrong.</summary>
        private List<WallSegment>? Wall(LevelData data)
        {
            if (!data.IsValidField("wall")) return null;
            int before = problems.Count;
            var wall = new List<WallSegment>();
            foreach (var s in data.Items("wall"))
            {
                float from = s.Number("from")!.Value, to = s.Number("to")!.Value;
                if (to <= from) { problems.Add(s.Path + ".to", to, $"is reversed or empty: a segment runs up from its \"from\" ({F(from)})"); continue; }
                if (wall.Count > 0 && from < wall[^1].To)
                {
                    problems.Add(s.Path + ".from", from, $"starts below the end of the segment before it ({F(wall[^1].To)}): list segments bottom to top without overlap");
                    continue;
                }
                // Touching segments leave a gap of no height, which no course piece can be built for.
                if (wall.Count > 0 && from == wall[^1].To)
                {
                    problems.Add(s.Path + ".from", from, "starts where the segment before it ends, a gap 0 high: join the two into one segment, or leave a gap between them");
                    continue;
                }
                wall.Add(new WallSegment(from, to));
            }
            if (problems.Count > before) return null;
            if (wall[0].From > StartHeight - 10f)
                problems.Add("wall[0].from", wall[0].From, $"the wall must start at least 10 below the climbers' start height {F(StartHeight)}");
            else if (wall[0].To <= StartHeight + 10f)
                problems.Add("wall[0].to", wall[0].To, $"the first segment must reach at least 10 above the climbers' start height {F(StartHeight)}, where they hang");
            return problems.Count > before ? null : wall;
        }

        private void CheckEnd(float end, List<WallSegment> wall)
        {
            if (end <= StartHeight + 20f) problems.Add($"\"end\" must be a height above {F(StartHeight + 20f)} (end = {F(end)})");
            else if (!wall.Any(s => s.From <= end && s.To >= end + 8f))
                problems.Add("end", end, "is not on a climbable segment reaching 8 above it: nobody could hang at the finish");
        }

        private void CheckOnCourse(string path, float x, float y, string what, float bottom, float top)
        {
            if (MathF.Abs(x) > HalfWall) problems.Add(path + ".x", x, $"{what} must be on the wall, from x = {F(-HalfWall)} to {F(HalfWall)}");
            if (y < bottom || y > top) problems.Add(path + ".y", y, $"{what} is off the wall (the wall runs from {F(bottom)} to {F(top)})");
        }

        private void CheckJetpack(JetpackSpec j, string path, float bottom, float top)
        {
            CheckOnCourse(path, j.X, j.Y, "a jetpack", bottom, top);
            if (j.To <= j.Y) problems.Add(path + ".to", j.To, $"{path} is reversed: it would carry a climber from {F(j.Y)} down to {F(j.To)}");
            else if (j.To > top) problems.Add(path + ".to", j.To, $"a ride must end on the course, at most the wall's top {F(top)}");
        }

        private void CheckPlatform(PlatformSpec p, string path, float bottom, float top)
        {
            if (MathF.Abs(p.X) + p.Width * 0.5f > HalfWall + 0.01f)
                problems.Add(path + ".x", p.X, $"the platform ({F(p.Width)} wide) must lie on the wall, from x = {F(-HalfWall)} to {F(HalfWall)}");
            if (p.Move > 0f)
            {
                if (p.Axis == "x")
                {
                    problems.Add($"{path}.axis = \"x\": with a move of {F(p.Move)} a platform on x only ever moves one way and leaves the wall; use \"y\" or \"z\", or a move of 0");
                    return;
                }
                if (p.Speed <= 0f)
                {
                    problems.Add(path + ".speed", p.Speed, "a moving platform needs a speed above 0 (at 0 it sinks for ever)");
                    return;
                }
                float rate = rules.StepRate;
                float fastest = rate * p.Move * 0.5f;
                if (fastest > MaxPlatformSpeed)
                    problems.Add(path + ".move", p.Move, $"moves the platform {F(fastest)} per second; at most {F(MaxPlatformSpeed)} (a move of {F(2f * MaxPlatformSpeed / rate)})");
                float swing = Swing(p, rate);
                if (p.Axis == "z" && swing > MaxPlatformSwingZ)
                    problems.Add(path + ".move", p.Move, $"swings the platform {F(swing)} out of the wall; along z at most {F(MaxPlatformSwingZ)} (raise the speed or lower the move)");
                else if (p.Axis == "y" && swing > MaxPlatformSwing)
                    problems.Add(path + ".move", p.Move, $"swings the platform {F(swing)} up and down; at most {F(MaxPlatformSwing)} (raise the speed or lower the move)");
            }
            float reach = p.Axis == "y" && p.Move > 0f ? Swing(p, rules.StepRate) : 0f;
            if (p.Y - p.Height * 0.5f - reach < bottom || p.Y + p.Height * 0.5f + reach > top)
                problems.Add(path + ".y", p.Y, $"the platform (with its swing) must stay on the wall's height, from {F(bottom)} to {F(top)}");
        }

        /// <summary>
        /// How far a platform swings from where it is placed: the wave's offset is added every frame,
        /// so the swing is the frame rate × move × (half period = move / speed) / 8.
        /// </summary>
        private static float Swing(PlatformSpec p, float rate) => rate * p.Move * (p.Move / p.Speed) / 8f;

        private static LevelTheme Theme(LevelData? theme) => theme is null ? defaultTheme : new LevelTheme(
            Hex(theme, "wall", defaultTheme.Wall), Hex(theme, "accent", defaultTheme.Accent),
            Hex(theme, "skyTop", defaultTheme.SkyTop), Hex(theme, "skyBottom", defaultTheme.SkyBottom));

        private static Color Hex(LevelData theme, string name, Color fallback) => theme.Text(name) is { } s ? Color.FromHex(s) : fallback;
    }
}
