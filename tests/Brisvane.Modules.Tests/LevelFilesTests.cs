/*
 * Checks the reading of level files against rules given as data, through the three ways in:
 * LevelFiles.Parse for text or bytes, ReadFile and ReadFolder. The field rules are applied first
 * and Build then adds the course's own rule and makes the Course, or null when anything was
 * reported. Most tests compare error wording, because those lines are what a level's author gets
 * to see. The folder tests create real files, and one of them needs libc to make a named pipe.
 */
using System.Runtime.InteropServices;
using System.Text;
using Brisvane.Engine;

namespace Brisvane.Modules.Tests;

/// <summary>Level files read by rules given as data: the values that hold, and every problem named by file, path, value and rule.</summary>
public class LevelFilesTests
{
    // A small course: a title, a par time, targets to hit, a pace, a tint and score steps.
    private static readonly ObjectRule Target = new(
        FieldRule.Number("x", "the target's place across", -10f, 10f) with { Required = true },
        FieldRule.Number("y", "the target's height", 0f, 50f) with { Required = true },
        FieldRule.Number("size", "the target's size", 0.5f, 4f) with { DefaultNumber = 1f });

    /// <summary>
    /// The order of the fields shows in the results: it is the order of the names in the "not a
    /// course field" message, and problems in targets are listed before those in pace and scores.
    /// </summary>
    private static readonly LevelFileRules Rules = new(new ObjectRule("{ \"par\": ..., \"targets\": [...] }",
        FieldRule.Text("title", "the title", maxLength: 12) with { Trim = true, OneLine = true, TooLongReason = "fit the banner" },
        FieldRule.Number("par", "the par time", 1f, 600f) with { Required = true },
        FieldRule.List("targets", Target, maxCount: 3) with { Required = true, MinCount = 1, MissingRule = "it lists the targets, [ { \"x\": 0, \"y\": 10 } ]" },
        FieldRule.Choice("pace", "the pace", "slow", "fast") with { DefaultText = "slow" },
        FieldRule.Object("look", new ObjectRule(FieldRule.Text("tint", "the tint") with { Check = s => s.Length == 7 && s[0] == '#', CheckRule = "is not a #RRGGBB colour" })),
        FieldRule.Numbers("scores", "a score", 0f, 100f, maxCount: 4) with { Ascending = true, DefaultNumbers = new[] { 0f, 1f } }))
    {
        // Kind is the noun used in the messages. The limits are kept small so that short inputs
        // can pass them: MaxBytes is told as 4 KiB, and a sound course nests three levels deep
        // (file, targets, one target), well within 5.
        Kind = "course",
        MaxBytes = 4096,
        MaxDepth = 5,
        MaxFiles = 5,
        MaxListedProblems = 3,
    };

    /// <summary>
    /// Tint may be null because neither look nor tint is required or has a default. The title gets
    /// its fallback in Build instead.
    /// </summary>
    private sealed record Course(string Title, float Par, int Targets, float FirstSize, string Pace, string? Tint, IReadOnlyList<float> Scores);

    /// <summary>
    /// Has to cope with missing values until the problem count is checked, since a field that
    /// failed its rule may have no value here.
    /// </summary>
    private static Course? Build(LevelData data, LevelFileProblems problems)
    {
        var targets = data.Items("targets");
        // Strictly above: a target at 30 with par 30 passes. A missing y compares as false, so it
        // is not reported a second time.
        if (data.Number("par") is { } par && targets.Count > 0 && targets.Any(t => t.Number("y") > par))
        {
            // Names the first such target and no later ones. Its Path carries the index, so the
            // second target gives "targets[1].y".
            var high = targets.First(t => t.Number("y") > par);
            problems.Add($"{high.Path}.y", high.Number("y")!.Value, $"a target may not stand higher than the par time {LevelFileProblems.Format(par)}");
        }
        // Guards the lines below. With no problem reported, Required covers par, MinCount = 1
        // covers targets[0], and the defaults cover size, pace and scores, so none of them is
        // null.
        if (problems.Count > 0) return null;
        return new Course(data.Text("title") ?? "untitled", data.Number("par")!.Value, targets.Count, targets[0].Number("size")!.Value,
            data.Text("pace")!, data.Object("look")?.Text("tint"), data.Numbers("scores")!);
    }

    /// <summary>
    /// The name given here starts each error line; no file of that name is read.
    /// </summary>
    private static Course? Parse(string json, out string? error) => LevelFiles.Parse<Course>(json, "course.json", Rules, Build, out error);

    [Fact]
    public void A_good_file_gives_its_checked_values_with_the_defaults_filled_in()
    {
        // Trim turns "  Warm up " into "Warm up", and " FAST" is matched to the choice "fast"
        // without regard to spaces or case. The first target gives no size and gets 1.
        var course = Parse("{ \"title\": \"  Warm up \", \"par\": 30, \"targets\": [ { \"x\": 1, \"y\": 5 }, { \"x\": -2, \"y\": 8, \"size\": 2 } ], \"pace\": \" FAST\" }", out var error);

        Assert.Null(error);
        Assert.Equal(("Warm up", 30f, 2, 1f, "fast", (string?)null), (course!.Title, course.Par, course.Targets, course.FirstSize, course.Pace, course.Tint));
        Assert.Equal(new[] { 0f, 1f }, course.Scores);
        // Hand-written files may start with a byte order mark and hold comments and trailing
        // commas. The scores 1, 1, 5 pass, so ascending allows equal neighbours.
        var full = Parse("\uFEFF{ // a comment\n \"par\": 30, \"targets\": [ { \"x\": 1, \"y\": 5, }, ], \"look\": { \"tint\": \"#FF8800\" }, \"scores\": [1, 1, 5], }", out error);
        Assert.Null(error);
        Assert.Equal(("#FF8800", 3), (full!.Tint, full.Scores.Count));
    }

    /// <summary>
    /// Pairs a broken file with a part of its error line. Values are quoted as the file spells
    /// them: 1e39 is more than a float can hold, yet it is reported as out of range and not as
    /// infinity. The cut-off text is 34 characters long, so its error is at position 35. Six lists
    /// inside the root object make seven levels, past the limit of 5. A null counts as missing.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "", "course.json: not valid course JSON at line 1, position 1: the file is empty" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": 1", "not valid course JSON at line 1, position 35: the file ends before the course does (cut short?)" },
        { "[1]", "course.json: the file holds a list; a course is one JSON object { \"par\": ..., \"targets\": [...] }" },
        { "null", "course.json: the file holds no course (null)." },
        { "{ \"par\": [[[[[[1]]]]]] }", "it nests deeper than the 5 levels a course file may" },
        { "{ \"targets\": [ { \"x\": 0, \"y\": 1 } ] }", "course.json: par is missing: the par time, a number" },
        { "{ \"par\": 30 }", "targets is missing: it lists the targets, [ { \"x\": 0, \"y\": 10 } ]" },
        { "{ \"par\": \"soon\", \"targets\": [ { \"x\": 0, \"y\": 1 } ] }", "par = \"soon\": the par time must be a number, not a text" },
        { "{ \"par\": 1e39, \"targets\": [ { \"x\": 0, \"y\": 1 } ] }", "par = 1e39: the par time must be from 1 to 600" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1 } ], \"speed\": 3 }", "\"speed\" is not a course field (the fields are title, par, targets, pace, look, scores)" },
        { "{ \"par\": 30, \"par\": 40, \"targets\": [ { \"x\": 0, \"y\": 1 } ] }", "par is given twice: give each field once" },
        { "{ \"par\": 30, \"targets\": {} }", "targets = {}: must be a list [ ... ]" },
        { "{ \"par\": 30, \"targets\": [] }", "\"targets\" must list at least 1 entries" },
        { "{ \"par\": 30, \"targets\": [ 3 ] }", "targets[0] = 3: must be an object { \"x\": ..., \"y\": ... }" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1, \"z\": 2 } ] }", "targets[0].z is not a field here (the fields are x, y, size)" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": null } ] }", "targets[0].y is missing: the target's height, a number" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": true, \"y\": 1 } ] }", "targets[0].x = true: the target's place across must be a number, not true/false" },
        { "{ \"par\": 30, \"targets\": [ {\"x\":0,\"y\":1}, {\"x\":0,\"y\":1}, {\"x\":0,\"y\":1}, {\"x\":0,\"y\":1} ] }", "targets has 4 entries: a course has at most 3 targets" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1 } ], \"pace\": \"brisk\" }", "pace = \"brisk\": use \"slow\" or \"fast\"" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1 } ], \"pace\": 2 }", "pace = 2: use \"slow\" or \"fast\"" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1 } ], \"look\": { \"tint\": \"blue\" } }", "look.tint = \"blue\": is not a #RRGGBB colour" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1 } ], \"look\": 5 }", "look = 5: must be an object { \"tint\": ... }" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1 } ], \"title\": \"A much too long title\" }", "title is 21 characters long: at most 12 fit the banner" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1 } ], \"title\": \"Two\\nlines\" }", "title = \"Two\\nlines\": must be one line of text without control characters" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1 } ], \"scores\": [5, 2] }", "scores[1] = 2: \"scores\" values must be sorted in ascending order" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1 } ], \"scores\": [5, 200] }", "scores[1] = 200: a score must be from 0 to 100" },
        // The game's own rule, told the same way.
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1 }, { \"x\": 0, \"y\": 45 } ] }", "course.json: targets[1].y = 45: a target may not stand higher than the par time 30" },
        // Escaped lone surrogates and bytes that are not UTF-8, in a value or a name: named, never thrown.
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1 } ], \"title\": \"\\ud800\" }", "title = \"\\ud800\": is not text: it holds bytes that are not UTF-8, or an escaped lone surrogate" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1 } ], \"\\udc00\": 1 }", "a field name (\"\\udc00\") is not text" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1, \"\\ud83d\": 1 } ] }", "targets[0] has a field name (\"\\ud83d\") that is not text" },
        { "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1 } ], \"pace\": \"\\ud800fast\" }", "pace = \"\\ud800fast\": is not text" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_in_one_line_naming_the_field_the_value_and_the_rule(string json, string expected)
    {
        Assert.Null(Parse(json, out var error));
        Assert.StartsWith("course.json: ", error);
        Assert.Contains(expected, error);
        // The line break in the "Two\nlines" title must stay escaped, or the error would spread
        // over two lines of a log.
        Assert.DoesNotContain('\n', error!);
        // A type name from the framework would mean that an exception's own text had leaked into
        // the message.
        Assert.DoesNotContain("System.", error);
    }

    /// <summary>
    /// Each byte that cannot be read shows as one U+FFFD in the first two cases. The third leaves
    /// their number open and checks just the wording.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFE }, "title = \"\uFFFD\uFFFD\": is not text")]
    [InlineData(new byte[] { 0xC3 }, "title = \"\uFFFD\": is not text")]
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 }, "is not text")]
    public void Bytes_that_are_not_UTF_8_in_a_text_are_named_and_the_file_left_out(byte[] bad, string expected)
    {
        // Built from bytes because a C# string cannot carry them: encoding it would give valid
        // UTF-8 again. The text before and after is sound, so the title is the only thing wrong.
        var json = new List<byte>(Encoding.UTF8.GetBytes("{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1 } ], \"title\": \""));
        json.AddRange(bad);
        json.AddRange(Encoding.UTF8.GetBytes("\" }"));

        Assert.Null(LevelFiles.Parse<Course>(json.ToArray(), "course.json", Rules, Build, out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Problems_are_listed_up_to_the_cap_and_counted_beyond_it()
    {
        // Five problems: three x values out of range, then pace and scores. With MaxListedProblems
        // at 3 the targets use up the list, and the other two are just counted.
        Parse("{ \"par\": 30, \"targets\": [ { \"x\": 90, \"y\": 1 }, { \"x\": 91, \"y\": 1 }, { \"x\": 92, \"y\": 1 } ], \"pace\": 1, \"scores\": 1 }", out var error);
        Assert.Contains("targets[2].x = 92", error);
        Assert.DoesNotContain("pace", error);
        Assert.EndsWith("; and 2 more problems", error);
    }

    [Fact]
    public void Files_too_large_for_their_rules_are_refused_before_they_are_read()
    {
        // 12 characters before the letters, 5000 letters and 3 after them make 5015 bytes, over
        // the 4096 allowed. Given as bytes the error tells this size; given as a string it tells
        // just the limit.
        string big = "{ \"title\": \"" + new string('a', 5000) + "\" }";
        Assert.Null(Parse(big, out var error));
        Assert.Equal("course.json: the file is larger than 4 KiB, the most a course file may be", error);
        Assert.Null(LevelFiles.Parse<Course>(Encoding.UTF8.GetBytes(big), "course.json", Rules, Build, out error));
        Assert.StartsWith("course.json: the file is 5015 bytes, more than the 4 KiB a course file may be", error);
    }

    /// <summary>
    /// The smallest sound course plus a title. The folder test swaps "T" for a number, so each
    /// course can be traced to its file.
    /// </summary>
    private const string Good = "{ \"par\": 30, \"targets\": [ { \"x\": 0, \"y\": 1 } ], \"title\": \"T\" }";

    [Fact]
    public void A_folder_gives_the_first_files_by_name_however_many_it_holds_and_names_each_bad_one()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"courses-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var sink = new MemoryLogSink();
        // Log is shared by the whole process, so the sink has to be removed in the finally block,
        // or it would go on collecting the messages of other tests.
        Log.AddSink(sink);
        try
        {
            // Written last to first, so that a listing in the order of the disk is not the order of the names.
            for (int i = 40; i >= 1; i--)
                File.WriteAllText(Path.Combine(dir, $"c{i:D2}.json"), i == 2 ? "{ \"par\": 0 }" : Good.Replace("\"T\"", $"\"{i}\""));
            // Must be neither read nor reported, since its name does not end in .json.
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a course");

            var errors = new List<string>();
            var courses = LevelFiles.ReadFolder<Course>(dir, Rules, Build, errors);

            // The two-digit names make name order equal number order, so c01 to c05 are taken. The
            // bad c02 uses up one of the five places: c06 is not read to make up for it.
            Assert.Equal(new[] { "1", "3", "4", "5" }, courses.Select(c => c.Title));
            Assert.Equal(2, errors.Count);
            Assert.Equal($"Course folder {dir} holds more than 5 .json files; only the first 5 by name are read.", errors[0]);
            // Checks just the start, because this file also lacks its targets and the line goes on
            // with that.
            Assert.StartsWith("c02.json: par = 0: the par time must be from 1 to 600", errors[1]);
            Assert.EndsWith(" — the course is left out.", errors[1]);
            Assert.True(sink.Contains(LogSeverity.Error, "c02.json"));
        }
        finally
        {
            Log.RemoveSink(sink);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Opening a pipe for reading waits until something writes to it, and /dev/zero has no end, so
    /// a reader that opened either could hang. The timeout turns that into a failed test.
    /// </summary>
    [Fact(Timeout = 20000)]
    public async Task Files_that_are_not_regular_are_named_without_being_opened()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "no FIFOs or device links on Windows");
        string dir = Path.Combine(Path.GetTempPath(), $"courses-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.json"), Good);
            // The link is judged by what it leads to, so the error speaks of a character device.
            File.CreateSymbolicLink(Path.Combine(dir, "b.json"), "/dev/zero");
            // 0x180 is octal 600, read and write for the owner, as C# has no octal literals.
            // mkfifo returns 0 on success.
            Assert.Equal(0, mkfifo(Path.Combine(dir, "c.json"), 0x180));
            Directory.CreateDirectory(Path.Combine(dir, "d.json"));
            File.WriteAllText(Path.Combine(dir, "e.json"), "{ \"title\": \"" + new string('a', 5000) + "\" }");

            var errors = new List<string>();
            // ReadFolder does not return until it is done, so it runs on another thread. WaitAsync
            // ends the wait when the timeout cancels the token, even if that thread is still
            // stuck.
            var courses = await Task.Run(() => LevelFiles.ReadFolder<Course>(dir, Rules, Build, errors), TestContext.Current.CancellationToken)
                .WaitAsync(TestContext.Current.CancellationToken);

            Assert.Single(courses);
            // The five names just fill MaxFiles, so no line about too many files comes first, and
            // the errors follow the order of the names.
            Assert.Equal(new[]
            {
                "b.json: a character device, not a regular file; only regular files are read as courses — the course is left out.",
                "c.json: a FIFO (named pipe), not a regular file; only regular files are read as courses — the course is left out.",
                "d.json: a folder, not a regular file; only regular files are read as courses — the course is left out.",
                "e.json: the file is too large (5015 bytes); a course file may be at most 4 KiB — the course is left out.",
            }, errors);
            // A missing file gives null and a line added to the same list, not an exception.
            Assert.Null(LevelFiles.ReadFile<Course>(Path.Combine(dir, "gone.json"), Rules, Build, errors));
            Assert.Equal("gone.json: cannot be read: it does not exist (or is a broken link) — the course is left out.", errors[^1]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe. The library is looked up at the first
    /// call, so on Windows, where the test is skipped, the declaration does no harm.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void Text_from_outside_reaches_the_log_with_its_control_characters_escaped()
    {
        // Newline and tab get their short escapes, and other characters four upper-case hex
        // digits. U+202E is escaped too: it is not a control character in the strict sense, but it
        // reverses the direction of the text after it. The "[31m" stays, harmless without the
        // escape character before it.
        Assert.Equal("a\\nb\\tc\\u001B[31m\\u202E", LogText.Safe("a\nb\tc\u001b[31m\u202e"));
        Assert.Equal("level01.json", LogText.Safe("level01.json"));
    }
}
