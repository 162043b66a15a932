/*
 * Feeds the level reader files that are broken, barely playable or not level files at all, and
 * checks both the verdict and the wording of each message. Small helpers build JSON that is
 * playable except for the one thing a row changes, so a refusal can be traced to that change. The
 * folder tests do the same with real files, links, devices and pipes, and run the executable's
 * entry point on such a folder. The last class plays the game to confirm the reach figures on
 * which the reader's gap check depends.
 */
using System.Runtime.InteropServices;
using System.Text;
using Brisvane.Engine;
using Brisvane.Engine.Desktop;
using Slingclimb.Hosting;
using Slingclimb.Levels;

namespace Slingclimb.Tests;

/// <summary>Level files broken in every way we could think of: each is refused, naming the field, the value and the rule.</summary>
public class LevelValidationTests
{
    /// <summary>
    /// An unbroken wall around the default finish at 100. It is playable by itself, so a refusal
    /// comes from what a row adds to it.
    /// </summary>
    private const string Wall = "\"wall\": [ { \"from\": -40, \"to\": 140 } ]";
    /// <summary>
    /// The gap is 30 high, more than the 18.5 the player crosses unaided, so a level on this wall
    /// is refused unless something in the player's lane bridges the gap.
    /// </summary>
    private const string GapWall = "\"wall\": [ { \"from\": -40, \"to\": 50 }, { \"from\": 80, \"to\": 140 } ]";

    /// <summary>
    /// Puts a level together from raw JSON pieces. The finish is passed as text, so that rows can
    /// write NaN, 1e20 or a quoted word there. The comma before the extra fields appears only when
    /// there are some: L("") gives just the finish and the wall.
    /// </summary>
    private static string L(string fields, string wall = Wall, string end = "100") => $"{{ \"end\": {end}, {wall}{(fields.Length > 0 ? ", " + fields : "")} }}";

    /// <summary>
    /// Repeats one list entry n times with commas between, for rows that go over a count or size
    /// limit.
    /// </summary>
    private static string Many(string item, int n) => string.Join(", ", Enumerable.Repeat(item, n));

    /// <summary>
    /// Rows hold a label for failure output, the file's text and a fragment of the expected
    /// message. Some limits depend on two fields together: a move of 2 at speed 5 is refused for
    /// going 60 per second where 30 is allowed, while a move of 1 at speed 0.1 is slow but swings
    /// 75 where 40 is allowed. The platform at x = 20 is 12 wide and would reach 26, past the 23 at
    /// which the wall's places end.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        // Not a level at all.
        { "truncated", "{ \"end\": 100, \"wall\": [ { \"from\": -40, \"to\": 1", "not valid level JSON at line 1, position 47: the file ends before the level does" },
        { "truncated in a text", "{ \"title\": \"Hal", "the file ends before the level does" },
        { "empty", "", "the file is empty" },
        { "garbage", "\u0001\u0002PK\u0003\u0004\u00ff\u00fe", "not valid level JSON" },
        { "a list", "[1, 2]", "a level is one JSON object" },
        { "NaN literal", L("", end: "NaN"), "not valid level JSON" },
        { "deep", "{ \"end\": 100, \"wall\": [[[[[[[[[[[[1]]]]]]]]]]]] }", "nests deeper than the 8 levels" },
        // Wrong types, in our words.
        { "end a text", L("", end: "\"high\""), "end = \"high\": the finish height must be a number, not a text" },
        { "holds an object", L("\"holds\": {}"), "holds = {}: must be a list" },
        { "hold a number", L("\"holds\": [3]"), "holds[0] = 3: must be an object" },
        { "hold x a flag", L("\"holds\": [ { \"x\": true, \"y\": 10 } ]"), "holds[0].x = true: the hold's place across the wall must be a number, not true/false" },
        { "star y null", L("\"stars\": [ { \"x\": 0, \"y\": null } ]"), "stars[0].y is missing" },
        { "unknown nested", L("\"holds\": [ { \"x\": 0, \"y\": 10, \"z\": 1 } ]"), "holds[0].z is not a field here" },
        { "axis", L("\"platforms\": [ { \"x\": -7, \"y\": 60, \"axis\": \"w\" } ]"), "platforms[0].axis = \"w\": use \"x\", \"y\" or \"z\"" },
        { "colour", L("\"theme\": { \"wall\": \"#12\" }"), "theme.wall = \"#12\": is not a #RRGGBB colour" },
        // Non-finite and huge numbers.
        { "x 1e39", L("\"holds\": [ { \"x\": 1e39, \"y\": 10 } ]"), "holds[0].x = 1e39: the hold's place across the wall must be from -23 to 23" },
        { "wall of all floats", L("", wall: "\"wall\": [ { \"from\": -3.4e38, \"to\": 3.4e38 } ]"), "wall[0].from = -3.4e38: the segment's bottom height must be from -100 to 10000" },
        { "end 1e20", L("", end: "1e20"), "end = 1e20: the finish height must be from" },
        { "platform 1e30 wide", L("\"platforms\": [ { \"x\": 0, \"y\": 60, \"width\": 1e30 } ]"), "platforms[0].width = 1e30: the platform's width must be from 0.5 to 46" },
        { "move 1e30", L("\"platforms\": [ { \"x\": -7, \"y\": 60, \"move\": 1e30 } ]"), "platforms[0].move = 1e30: the length of its wave must be from 0 to 10" },
        { "speed 1e30", L("\"platforms\": [ { \"x\": -7, \"y\": 60, \"speed\": 1e30 } ]"), "platforms[0].speed = 1e30: the time multiplier of its wave must be from 0 to 50" },
        { "jetpack to 3e38", L("\"jetpacks\": [ { \"x\": -7, \"y\": 20, \"to\": 3e38 } ]"), "jetpacks[0].to = 3e38" },
        { "ranking 1e39", L("\"ranking\": [0, 1e39]"), "ranking[1] = 1e39: a score must be from 0 to 1000" },
        // Off the course.
        { "hold at x 200", L("\"holds\": [ { \"x\": 200, \"y\": 10 } ]"), "holds[0].x = 200: the hold's place across the wall must be from -23 to 23" },
        { "star at x 3e38", L("\"stars\": [ { \"x\": 9000, \"y\": 10 } ]"), "stars[0].x = 9000: the star's place across the wall must be from -23 to 23" },
        { "jetpack at x -30", L("\"jetpacks\": [ { \"x\": -30, \"y\": 20, \"to\": 60 } ]"), "jetpacks[0].x = -30: the pick-up's place across the wall must be from -23 to 23" },
        { "hold above the top", L("\"holds\": [ { \"x\": -7, \"y\": 9000 } ]"), "holds[0].y = 9000: a hold is off the wall (the wall runs from -40 to 140)" },
        { "platform at 9000", L("\"platforms\": [ { \"x\": -7, \"y\": 9000, \"move\": 0 } ]"), "platforms[0].y = 9000: the platform (with its swing) must stay on the wall's height" },
        { "platform over the edge", L("\"platforms\": [ { \"x\": 20, \"y\": 60, \"width\": 12, \"move\": 0 } ]"), "platforms[0].x = 20: the platform (12 wide) must lie on the wall" },
        { "ride past the top", L("\"jetpacks\": [ { \"x\": -7, \"y\": 20, \"to\": 500 } ]"), "jetpacks[0].to = 500: a ride must end on the course, at most the wall's top 140" },
        { "wall below the floor", L("", wall: "\"wall\": [ { \"from\": -500, \"to\": 140 } ]"), "wall[0].from = -500" },
        { "start in a gap", L("", wall: "\"wall\": [ { \"from\": -40, \"to\": 5 }, { \"from\": 10, \"to\": 140 } ]"), "wall[0].to = 5: the first segment must reach at least 10 above" },
        { "a gap 0 high", L("", wall: "\"wall\": [ { \"from\": -40, \"to\": 50 }, { \"from\": 50, \"to\": 140 } ]"), "wall[1].from = 50: starts where the segment before it ends, a gap 0 high: join the two into one segment, or leave a gap between them" },
        // Moves the solver and the course cannot take.
        { "fast platform", L("\"platforms\": [ { \"x\": -7, \"y\": 60, \"move\": 2, \"speed\": 5 } ]"), "platforms[0].move = 2: moves the platform 60 per second; at most 30" },
        { "sinking platform", L("\"platforms\": [ { \"x\": -7, \"y\": 60, \"move\": 0.4, \"speed\": 0 } ]"), "platforms[0].speed = 0: a moving platform needs a speed above 0" },
        { "runaway platform", L("\"platforms\": [ { \"x\": -7, \"y\": 60, \"axis\": \"x\", \"move\": 0.4 } ]"), "platforms[0].axis = \"x\": with a move of 0.4 a platform on x only ever moves one way" },
        { "end twice", "{ \"end\": 100, \"end\": 1e30, " + Wall + " }", "end is given twice" },
        { "x twice", L("\"holds\": [ { \"x\": -7, \"y\": 10, \"x\": 9000 } ]"), "holds[0].x is given twice" },
        { "wide swing", L("\"platforms\": [ { \"x\": -7, \"y\": 60, \"move\": 1, \"speed\": 0.1 } ]"), "swings the platform 75 up and down; at most 40" },
        { "z swing", L("\"platforms\": [ { \"x\": -7, \"y\": 60, \"axis\": \"z\", \"move\": 0.4, \"speed\": 0.2 } ]"), "swings the platform 6 out of the wall; along z at most 1" },
        // Gaps nobody can cross.
        { "open gap", L("", wall: GapWall), "the gap from 50 to 80 is 30 high; the player (lane x = -7.5) crosses at most 18.5" },
        { "hold far away", L("\"holds\": [ { \"x\": 5000, \"y\": 65 } ]", wall: GapWall), "holds[0].x = 5000: the hold's place across the wall must be from -23 to 23" },
        { "hold between the lanes", L("\"holds\": [ { \"x\": 0, \"y\": 65 } ]", wall: GapWall), "the gap from 50 to 80 is 30 high; the player" },
        { "hold in the rival's half", L("\"holds\": [ { \"x\": 7, \"y\": 65 } ]", wall: GapWall), "the gap from 50 to 80 is 30 high; the player (lane x = -7.5)" },
        { "platform beside the lanes", L("\"platforms\": [ { \"x\": 0, \"y\": 65, \"width\": 10, \"move\": 0 } ]", wall: GapWall), "the gap from 50 to 80 is 30 high; the player" },
        // Counts and sizes.
        { "1000 holds", L($"\"holds\": [ {Many("{ \"x\": -7, \"y\": 10 }", 1000)} ]"), "holds has 1000 entries: a level has at most 48 holds" },
        { "10000 holds", L($"\"holds\": [ {Many("{ \"x\": -7, \"y\": 10 }", 10000)} ]"), "larger than 128 KiB" },
        { "40 segments", L("", wall: $"\"wall\": [ {string.Join(", ", Enumerable.Range(0, 40).Select(i => $"{{ \"from\": {i * 10 - 40}, \"to\": {i * 10 - 35} }}"))} ]"), "wall has 40 segments: a level has at most 32" },
        { "four stars", L($"\"stars\": [ {Many("{ \"x\": 0, \"y\": 10 }", 4)} ]"), "a level has at most 3 stars" },
        { "long title", L($"\"title\": \"{new string('a', 10000)}\""), "title is 10000 characters long: at most 40 fit the title panel" },
        { "title with a newline", L("\"title\": \"Fine\\nERROR forged line\""), "title = \"Fine\\nERROR forged line\": must be one line of text" },
        { "10 MB", L($"\"title\": \"{new string(' ', 10 * 1024 * 1024)}x\""), "larger than 128 KiB" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_level_that_cannot_be_played_is_refused_naming_the_field_the_value_and_the_rule(string what, string json, string expected)
    {
        var def = LevelFile.Parse(json, "broken.json", HeadlessGame.Rules, out var error);
        // The label goes into the failure message, because a row's JSON can be megabytes long.
        Assert.True(def is null, what);
        Assert.NotNull(error);
        Assert.StartsWith("broken.json: ", error);
        // A fragment is enough, since a file with one fault may also break a second rule and have
        // both listed.
        Assert.Contains(expected, error);
        // Our own words: no serializer or runtime type names, and always one line.
        Assert.DoesNotContain("System.", error);
        Assert.DoesNotContain("Nullable", error);
        Assert.DoesNotContain("type ''", error);
        // Values from the file are quoted in the message, and one row has a line feed in its
        // title; left raw, it would start a line of its own in the log.
        Assert.DoesNotContain('\n', error);
        // Long values must not be repeated in full: the row with a 10000-character title would go
        // far over this bound.
        Assert.True(error!.Length < 2000, $"{what}: a {error.Length}-character message");
    }

    /// <summary>
    /// Rows that sit just inside a limit. A gap from 50 to 68 is 18 high, under the 18.5 the player
    /// crosses. The platform at x = 0 is 20 wide and spans -10 to 10, so it covers the player's
    /// lane at -7.5, while the 10-wide one among the refused rows ends at -5. The gap from 110 to
    /// 200 is far too high to cross, but it begins above the finish at 100 and so does not matter.
    /// </summary>
    public static TheoryData<string, string> Playable => new()
    {
        { "an 18-high gap", L("", wall: "\"wall\": [ { \"from\": -40, \"to\": 50 }, { \"from\": 68, \"to\": 140 } ]") },
        // The gaps are in the player's half; the rival's half runs unbroken, so what bridges a gap for the player is enough.
        { "hold for the player only", L("\"holds\": [ { \"x\": -7, \"y\": 65 } ]", wall: GapWall) },
        { "jetpack for the player only", L("\"jetpacks\": [ { \"x\": -7, \"y\": 45, \"to\": 85 } ]", wall: GapWall) },
        { "a hold at the gap's edge, its board reaching into the gap", L("\"holds\": [ { \"x\": -7, \"y\": 50 } ]", wall: GapWall) },
        { "holds in both lanes", L("\"holds\": [ { \"x\": -7, \"y\": 65 }, { \"x\": 7, \"y\": 65 } ]", wall: GapWall) },
        { "platforms in both lanes", L("\"platforms\": [ { \"x\": -7, \"y\": 65, \"width\": 12, \"height\": 10, \"move\": 0.4, \"speed\": 0.2 }, { \"x\": 7, \"y\": 65, \"width\": 12, \"height\": 10, \"move\": 0.4, \"speed\": 0.2 } ]", wall: GapWall) },
        { "a wide platform under both lanes", L("\"platforms\": [ { \"x\": 0, \"y\": 65, \"width\": 20, \"move\": 0 } ]", wall: GapWall) },
        { "a jetpack each", L("\"jetpacks\": [ { \"x\": -7, \"y\": 45, \"to\": 85 }, { \"x\": 7, \"y\": 45, \"to\": 85 } ]", wall: GapWall) },
        { "a 21-high gap the rival jumps, a jetpack for the player", L("\"jetpacks\": [ { \"x\": -7, \"y\": 45, \"to\": 75 } ]", wall: "\"wall\": [ { \"from\": -40, \"to\": 50 }, { \"from\": 71, \"to\": 140 } ]") },
        { "a gap above the finish", L("", wall: "\"wall\": [ { \"from\": -40, \"to\": 110 }, { \"from\": 200, \"to\": 240 } ]") },
        { "a flat x platform", L("\"platforms\": [ { \"x\": -7, \"y\": 60, \"axis\": \"x\", \"move\": 0 } ]") },
        { "a byte order mark", "\uFEFF" + L("") },
        { "comments and trailing commas", "{ // a comment\n \"end\": 100, \"wall\": [ { \"from\": -40, \"to\": 140, }, ], }" },
    };

    [Theory]
    [MemberData(nameof(Playable))]
    public void A_level_that_can_be_played_is_accepted(string what, string json)
    {
        var def = LevelFile.Parse(json, "ok.json", HeadlessGame.Rules, out var error);
        // The reader's own message is part of the output, so a row wrongly refused says at once
        // which rule caught it.
        Assert.True(def is not null, $"{what}: {error}");
    }

    [Fact]
    public void A_gap_is_judged_by_the_world_the_level_is_played_in()
    {
        // Thirty high is too wide for a launch under the game's gravity, and easy under half of it.
        string gap = L("", wall: GapWall);
        // LevelRules takes its reach figures from the world's gravity, so the same text can be
        // refused under one set of rules and accepted under another. Code that parses a level must
        // pass the rules of the world that will play it.
        var light = new LevelRules(new WorldSettings { Gravity = new System.Numerics.Vector3(0f, -15f, 0f) });
        Assert.Null(LevelFile.Parse(gap, "gap.json", HeadlessGame.Rules, out _));
        Assert.True(LevelFile.Parse(gap, "gap.json", light, out var error) is not null, error);
        // The lighter world has to raise both climbers' reach; the player's must pass 30, the
        // height of this gap.
        Assert.True(light.PlayerReach > 30f && light.RivalReach > HeadlessGame.Rules.RivalReach);
    }

    // Text a file holds that is no text at all, in any string or name: the file is named and left out, nothing throws.
    public static TheoryData<string, byte[]> NotText => new()
    {
        { "title", Encoding.UTF8.GetBytes("{ \"end\": 100, " + Wall + ", \"title\": \"").Concat(new byte[] { 0xC3, 0x28 }).Concat(Encoding.UTF8.GetBytes("\" }")).ToArray() },
        { "theme.wall", Encoding.UTF8.GetBytes("{ \"end\": 100, " + Wall + ", \"theme\": { \"wall\": \"#").Concat(new byte[] { 0xFF, 0xFE }).Concat(Encoding.UTF8.GetBytes("\" } }")).ToArray() },
        { "platforms[0].axis", Encoding.UTF8.GetBytes(L("\"platforms\": [ { \"x\": -7, \"y\": 60, \"move\": 0, \"axis\": \"\\ud800\" } ]")) },
        { "title", Encoding.UTF8.GetBytes(L("\"title\": \"Hi \\udfff\"")) },
        { "a field name", Encoding.UTF8.GetBytes(L("\"\\ud800\": 1")) },
        { "holds[0] has a field name", Encoding.UTF8.GetBytes(L("\"holds\": [ { \"x\": -7, \"y\": 10, \"\\udc00\": 1 } ]")) },
        { "a field name", Encoding.UTF8.GetBytes("{ \"end\": 100, " + Wall + ", \"").Concat(new byte[] { 0x80 }).Concat(Encoding.UTF8.GetBytes("\": 1 }")).ToArray() },
    };

    /// <summary>
    /// The file goes in as bytes, since a string could not carry malformed UTF-8 to the reader. The
    /// rows with an escaped surrogate are well-formed bytes whose JSON escape names only half of a
    /// pair, so they fail at a later point and must end in the same message.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotText))]
    public void Text_that_is_not_UTF_8_or_a_lone_surrogate_is_named_and_the_level_refused(string where, byte[] file)
    {
        var def = LevelFile.Parse(file, "odd.json", HeadlessGame.Rules, out var error);

        Assert.Null(def);
        // The place follows directly after the file name, so the faulty field has to be the first
        // problem reported.
        Assert.StartsWith("odd.json: " + where, error);
        Assert.Contains("is not text: it holds bytes that are not UTF-8, or an escaped lone surrogate", error);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void Every_problem_of_a_file_is_listed_up_to_a_cap()
    {
        // Twenty holds, each too far out, give twenty problems. The first eight, holds[0] to
        // holds[7], are spelled out, and the remaining 12 are only counted.
        string json = L($"\"holds\": [ {Many("{ \"x\": 900, \"y\": 10 }", 20)} ]");
        LevelFile.Parse(json, "many.json", HeadlessGame.Rules, out var error);
        Assert.Contains("holds[0].x = 900", error);
        Assert.Contains("holds[7].x = 900", error);
        Assert.DoesNotContain("holds[8].x", error);
        Assert.Contains("and 12 more problems", error);
    }

    [Fact]
    public void Names_and_values_from_outside_reach_the_log_with_their_control_characters_escaped()
    {
        Assert.Equal("a\\nb\\tc\\u001B[31m\\u202E", LevelLibrary.SafeText("a\nb\tc\u001b[31m\u202e"));
        // An ordinary name must come through unchanged, or messages would no longer match the
        // names on the disk.
        Assert.Equal("level01.json", LevelLibrary.SafeText("level01.json"));
    }
}

/// <summary>The folder reader meets files that are not level files at all: FIFOs, devices, huge files, odd names.</summary>
public class LevelFolderTests
{
    /// <summary>
    /// Other tests here change this text with Replace, on the quoted title and on the number 100,
    /// so both must stay in it exactly once.
    /// </summary>
    private const string Good = "{ \"title\": \"Good\", \"end\": 100, \"wall\": [ { \"from\": -40, \"to\": 140 } ] }";

    /// <summary>
    /// When the time runs out the framework cancels the test's token, which ends the wait below
    /// even if the reader's own thread is still stuck.
    /// </summary>
    [Fact(Timeout = 20000)]
    public async Task A_folder_of_odd_files_is_read_without_blocking_each_bad_one_reported_by_name_and_the_good_ones_kept()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"levels-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "a-good.json"), Good);
            // About 10 MiB, far over the limit of 128 KiB, in a title that is never closed off as
            // a level: the size has to be what the message names.
            File.WriteAllText(Path.Combine(dir, "b-huge.json"), "{ \"title\": \"" + new string('x', 10 * 1024 * 1024) + "\" }");
            // Worked out by a formula instead of drawn at random, so each run reads the same
            // bytes.
            File.WriteAllBytes(Path.Combine(dir, "c-garbage.json"), Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 256)).ToArray());
            // The file's name itself contains a line feed, which the message has to show escaped.
            File.WriteAllText(Path.Combine(dir, "d-bad\nERROR forged.json"), "{ \"end\": 1e39 }");
            // A folder whose name matches the pattern for level files; it must be reported, not
            // opened as a file.
            Directory.CreateDirectory(Path.Combine(dir, "e-folder.json"));
            File.WriteAllText(Path.Combine(dir, "z-good.json"), Good.Replace("\"Good\"", "\"Last\""));
            // The links, the device and the pipe are made only where the system has them, so the
            // expected lists below depend on this flag as well.
            bool unix = !OperatingSystem.IsWindows();
            if (unix)
            {
                // This device never reaches an end, so a reader that simply read to the end of the
                // file would not come back.
                File.CreateSymbolicLink(Path.Combine(dir, "f-zero.json"), "/dev/zero");
                File.CreateSymbolicLink(Path.Combine(dir, "g-dangling.json"), Path.Combine(dir, "nowhere"));
                // A link to a regular file is followed and read, which is why the title Good is
                // expected twice on Unix.
                File.CreateSymbolicLink(Path.Combine(dir, "h-link.json"), Path.Combine(dir, "a-good.json"));
                // Opening a pipe for reading normally waits for a writer, and none comes here, so
                // the reader must find out what the file is before it opens it. The name is
                // nothing but the extension and still counts as a level file.
                MakeFifo(Path.Combine(dir, ".json"));
            }

            var errors = new List<string>();
            // On a thread of its own, so a reader that blocks fails the test instead of hanging the run.
            var levels = await Task.Run(() => LevelLibrary.LoadFolder(dir, HeadlessGame.Rules, errors), TestContext.Current.CancellationToken)
                .WaitAsync(TestContext.Current.CancellationToken);

            // In name order: a-good, then h-link, which leads to the same text, then z-good.
            Assert.Equal(unix ? new[] { "Good", "Good", "Last" } : new[] { "Good", "Last" }, levels.Select(l => l.Title));
            Assert.Contains(errors, e => e.StartsWith("b-huge.json: the file is too large") && e.Contains("at most 128 KiB"));
            Assert.Contains(errors, e => e.StartsWith("c-garbage.json: not valid level JSON"));
            Assert.Contains(errors, e => e.StartsWith("d-bad\\nERROR forged.json: ") && e.Contains("end = 1e39"));
            Assert.Contains(errors, e => e.StartsWith("e-folder.json: a folder, not a regular file"));
            if (unix)
            {
                Assert.Contains(errors, e => e.StartsWith("f-zero.json: a character device, not a regular file"));
                Assert.Contains(errors, e => e.StartsWith("g-dangling.json: cannot be read: it does not exist"));
                Assert.Contains(errors, e => e.StartsWith(".json: a FIFO (named pipe), not a regular file"));
            }
            Assert.All(errors, e => Assert.DoesNotContain('\n', e));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_folder_of_more_than_500_files_gives_the_first_500_by_name_and_a_file_of_broken_text_blocks_none()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"levels-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            // Written last to first, so that the order on the disk is not the order of the names.
            for (int i = 510; i >= 1; i--)
                File.WriteAllText(Path.Combine(dir, $"level{i:D3}.json"), Good.Replace("\"Good\"", $"\"L{i}\""));
            // Replaces a good file inside the first 500 by one whose title is a lone surrogate. It
            // uses up one of the 500 places and still yields no level.
            File.WriteAllBytes(Path.Combine(dir, "level002.json"), Encoding.UTF8.GetBytes(Good.Replace("\"Good\"", "\"\\ud800\"")));
            var errors = new List<string>();

            var levels = LevelLibrary.LoadFolder(dir, HeadlessGame.Rules, errors);

            // Of 510 files, 501 to 510 are not read, and one of the 500 that are read is broken,
            // which leaves 499.
            Assert.Equal(499, levels.Count);
            // The numbers in the names are padded to three digits, so name order is number order;
            // L2 is missing because its file is the broken one.
            Assert.Equal(new[] { "L1", "L3", "L4" }, levels.Take(3).Select(l => l.Title));
            Assert.Equal("L500", levels[^1].Title);
            // The ten files past the limit share a single message, which comes before the messages
            // of the files that were read.
            Assert.Equal(2, errors.Count);
            Assert.Contains("holds more than 500 .json files; only the first 500 by name are read.", errors[0]);
            Assert.StartsWith("level002.json: title = \"\\ud800\": is not text", errors[1]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void One_file_can_be_loaded_by_its_path_and_a_missing_one_is_reported()
    {
        string path = Path.Combine(Path.GetTempPath(), $"level-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, Good);
        try
        {
            var errors = new List<string>();
            Assert.Equal("Good", LevelLibrary.LoadFile(path, HeadlessGame.Rules, errors)?.Title);
            // A missing file gives null and a message, not an exception. The Single below also
            // shows that the good load before it added nothing to the list.
            Assert.Null(LevelLibrary.LoadFile(path + ".gone", HeadlessGame.Rules, errors));
            Assert.Single(errors);
            Assert.Contains("cannot be read: it does not exist", errors[0]);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_executable_plays_the_levels_of_another_folder_headless_and_reports_its_bad_files()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"levels-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        // Program.Run is called inside this process, so a sink added here receives what the
        // executable logs.
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // Lowers the finish to 40 for a short climb. The wall's top of 140 is untouched,
            // because it does not contain the text 100.
            File.WriteAllText(Path.Combine(dir, "a.json"), Good.Replace("\"Good\"", "\"From Elsewhere\"").Replace("100", "40"));
            File.WriteAllText(Path.Combine(dir, "b.json"), "{ \"end\": 100, \"wall\": [ { \"from\": -40, \"to\": 140 } ], \"holds\": [ { \"x\": 1e39, \"y\": 1 } ] }");
            var output = new StringWriter();
            // The same writer takes both output arguments; the test judges the run by its exit
            // code and the log.
            int code = Program.Run(new[] { "--autoplay", "--headless", "--levels", "1", "--levels-dir", dir }, output, output);
            Assert.Equal(ExitCodes.Ok, code);
            Assert.True(sink.Contains(LogSeverity.Error, "b.json: holds[0].x = 1e39"));
            // One good level is enough: the error that goes with the practice wall must not
            // appear.
            Assert.False(sink.Contains(LogSeverity.Error, "No playable level"));
            // The executable's level source for the same options gives the folder's one good level.
            Assert.True(RunOptions.TryLevelSource(DesktopOptions.Parse(new[] { "--levels-dir", dir }, Program.GameOptions), out var source, out _));
            Assert.Equal("From Elsewhere", source!(HeadlessGame.Rules).Single().Title);
        }
        finally
        {
            Log.RemoveSink(sink);
            Directory.Delete(dir, true);
        }
    }

    // Straight from the C library, so the test needs no mkfifo program on the PATH.
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// The mode 0x180 is octal 600, read and write for the owner, written in hex because C# has no
    /// octal literals. mkfifo returns 0 on success; otherwise errno is available here because the
    /// import sets SetLastError.
    /// </summary>
    private static void MakeFifo(string path) =>
        Assert.True(mkfifo(path, 0x180) == 0, $"mkfifo {path} failed (errno {Marshal.GetLastPInvokeError()})");
}

/// <summary>The reach figures the level check counts on are what the climbers really do in the game.</summary>
public class ClimberReachTests
{
    /// <summary>
    /// A wall broken between lo and hi, with nothing in the gap to hold on to. The finish lies 150
    /// above the far edge, so crossing the gap does not end the race. It is built directly and not
    /// through LevelFile, which would refuse a first segment that ends this close to the start.
    /// </summary>
    private static LevelDefinition GapCourse(float lo, float hi) =>
        new("gap.json", "Gap", hi + 150f, new[] { new WallSegment(-40f, lo), new WallSegment(hi, hi + 200f) },
            Array.Empty<HoldSpec>(), Array.Empty<PlatformSpec>(), Array.Empty<JetpackSpec>(), Array.Empty<StarSpec>(),
            new[] { 0f, 1f, 2f, 3f }, GameFixture.Theme);

    [Fact]
    public void The_full_pull_lifts_the_player_as_high_as_the_check_counts_on()
    {
        // The finish at 300 is far above what one launch reaches, so the flight is not cut short
        // by a win.
        using var game = GameFixture.Started(1, GameFixture.Course(300f));
        var hips = GameFixture.Hips(game.Player!);
        // The rise is measured from where the hips hang at the start, so the result does not
        // depend on that height.
        float rest = hips.Position.Y, peak = rest;
        GameFixture.Pull(game, 700f);
        // 150 frames are two and a half seconds without a grab. The climber may well be falling by
        // the end, which does no harm because only the highest point is kept.
        for (int f = 0; f < 150; f++)
        {
            game.Step();
            peak = MathF.Max(peak, hips.Position.Y);
        }
        // Half a unit either way. If the launch or the gravity changes without PlayerRise
        // following, levels would be accepted or refused on a wrong figure, and this is where it
        // shows.
        Assert.InRange(peak - rest, HeadlessGame.Rules.PlayerRise - 0.5f, HeadlessGame.Rules.PlayerRise + 0.5f);
    }

    [Fact]
    public void A_gap_as_wide_as_the_player_reach_is_crossed_with_a_press_half_a_second_before_the_top()
    {
        // The lower wall ends just above the start, so nearly the whole launch is spent over the
        // gap, and the gap is exactly as high as the reach the check allows.
        float lo = 0.1f, hi = lo + HeadlessGame.Rules.PlayerReach;
        using var game = GameFixture.Started(1, GapCourse(lo, hi));
        var p = game.Player!;
        var hips = GameFixture.Hips(p);
        GameFixture.Pull(game, 700f);
        // Waits for the hips to pass the far edge while still rising; a press any earlier would
        // come with the gap beside the climber.
        game.RunUntil(() => hips.Position.Y >= hi, 120);
        // Taken before the tap, because the grab changes the climber's speed.
        float speed = p.rb!.Velocity.Y;
        GameFixture.Tap(game);
        game.Step(30);
        Assert.False(p.stick); // hanging again, above the gap
        Assert.True(hips.Position.Y > hi - 1f, $"hips at {hips.Position.Y}, the gap ends at {hi}");
        // Passing the edge on the way up, the climber had about half the press window left to the top.
        Assert.InRange(speed / 30f, LevelLimits.PressWindowSeconds * 0.5f - 0.1f, LevelLimits.PressWindowSeconds * 0.5f + 0.1f);
    }

    /// <summary>
    /// Several seeds, because the rival's behaviour depends on the game's random numbers and the
    /// promised reach has to hold for more than one draw.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_gap_as_wide_as_the_rival_reach_is_crossed_by_the_rival_in_one_cycle(int seed)
    {
        float lo = 0.1f, hi = lo + HeadlessGame.Rules.RivalReach;
        using var game = GameFixture.Started(seed, GapCourse(lo, hi));
        var rival = game.Rival!;
        var hips = rival.Transform.GetChild(0);
        GameFixture.Launch(game); // the rival waits for the race to start
        // For the rival, stick turns false when it lets go and true again at its next grab, so
        // these two waits enclose exactly one jump.
        game.RunUntil(() => !rival.stick, 200);
        Assert.True(game.TryRunUntil(() => rival.stick, 200), "the rival's next grab found no wall");
        // A grab alone is not enough, since it could be on the lower wall; the hips have to be
        // above the far edge.
        Assert.True(hips.Position.Y > hi, $"seed {seed}: the rival grabbed at {hips.Position.Y}, below the far edge {hi}");
    }
}
