/*
 * Exercises level editing at two levels: EditDocument, which holds a level in memory, and
 * EditedFile, which ties such a document to a path on disk. Both work from Format, put together in
 * the static fields from Rules, the thing kinds and Build. Those fields are initialised from top
 * to bottom, so Rules has to stay above the kinds and the kinds above Format. The document tests
 * compare whole JSON texts, so layout and field order count as much as the values. The disk tests
 * go through open, edit, save and poll in a directory of their own.
 */
using System.Text;
using Brisvane.Engine;

namespace Brisvane.Modules.Tests;

/// <summary>
/// A level being edited: commands make the file a person would write, undo and redo go back and
/// forth through the same bytes, a placement that breaks a rule is refused in the rule's words, and
/// the file on disk is saved in one step, guarded, and taken in again when another program changes it.
/// </summary>
public sealed class LevelEditingTests : IDisposable
{
    // A small course: targets under a finish height, and pads, some of which slide (a pad that does not is a "ledge").
    private static readonly LevelFileRules Rules = new(new ObjectRule("{ \"end\": ..., \"targets\": [...] }",
        FieldRule.Text("title", "the title", maxLength: 20) with { Trim = true, OneLine = true },
        FieldRule.Number("end", "the finish height", 10f, 100f) with { Required = true },
        FieldRule.List("targets", new ObjectRule(
            FieldRule.Number("x", "the target's place across", -10f, 10f) with { Required = true },
            FieldRule.Number("y", "the target's height", 0f, 200f) with { Required = true },
            FieldRule.Number("size", "the target's size", 0.5f, 4f) with { DefaultNumber = 1f }), maxCount: 3),
        FieldRule.List("pads", new ObjectRule(
            FieldRule.Number("x", "the pad's place across", -10f, 10f) with { Required = true },
            FieldRule.Number("y", "the pad's height", 0f, 200f) with { Required = true },
            FieldRule.Number("width", "the pad's width", 1f, 8f) with { DefaultNumber = 4f },
            FieldRule.Number("slide", "how far it slides", 0f, 5f) with { DefaultNumber = 2f }), maxCount: 8),
        FieldRule.Numbers("scores", "a score", 0f, 100f, maxCount: 4) with { DefaultNumbers = new[] { 0f, 1f } }))
    { Kind = "course" };

    /// <summary>
    /// The one rule that spans two fields, which no FieldRule can state. It adds to the same
    /// problem list as the field rules and gives a level only when that list is empty.
    /// </summary>
    private static object? Build(LevelData data, LevelFileProblems problems)
    {
        // Without an end there is nothing to measure against, so the check is skipped. A missing y
        // compares as false and passes here. A target exactly at the finish is allowed: with end
        // 50, y = 50 passes and 50.5 does not.
        if (data.Number("end") is { } end)
            foreach (var t in data.Items("targets"))
                if (t.Number("y") > end) problems.Add(t.Path + ".y", t.Number("y")!.Value, $"a target may not stand above the finish ({LevelFileProblems.Format(end)})");
        return problems.Count > 0 ? null : data;
    }

    /// <summary>
    /// Width and Height both name "size", so the dot has one measure and setting it changes both.
    /// </summary>
    private static readonly ThingKind Target = ThingKind.InList("target", Rules, "targets", step: 0.5) with
    {
        X = "x",
        Y = "y",
        Width = "size",
        Height = "size",
        Look = new ThingLook(ThingShape.Dot, Color.White),
    };

    /// <summary>
    /// Shares the "pads" list with Pad and differs in its slide field, which is hidden and defaults
    /// to 0 instead of 2. That value is what tells the two apart when a file is read. The
    /// constructor is given just a name, a list and fields, so ListRule has to be carried over by
    /// hand.
    /// </summary>
    private static readonly ThingKind Ledge = new ThingKind("ledge", "pads", ThingKind.InList("pad", Rules, "pads").Fields
        .Select(f => f.Name == "slide" ? f with { Hidden = true, DefaultNumber = 0 } : f).ToArray()) with
    {
        ListRule = ThingKind.InList("pad", Rules, "pads").ListRule,
        X = "x",
        Y = "y",
        Width = "width",
        FixedHeight = 1,
        Look = new ThingLook(ThingShape.Box, Color.White),
    };

    /// <summary>
    /// Keeps slide as the rules give it, so a newly placed pad is written with "slide": 2.
    /// </summary>
    private static readonly ThingKind Pad = ThingKind.InList("pad", Rules, "pads") with
    {
        X = "x",
        Y = "y",
        Width = "width",
        FixedHeight = 1,
        Look = new ThingLook(ThingShape.Box, Color.White),
    };

    /// <summary>
    /// Has no list (null), since a course holds a single finish. Fields[1] is "end" by its position
    /// in Rules, so reordering the root fields there would bind this kind to another field.
    /// </summary>
    private static readonly ThingKind Finish = new ThingKind("finish", null, new[] { EditField.From(Rules.Root.Fields[1]) with { DefaultNumber = 50 } }) with
    {
        Y = "end",
        Look = new ThingLook(ThingShape.Band, Color.White),
    };

    /// <summary>
    /// Fields[0] is "title", again taken by position. No kind covers "scores", which lets a test
    /// check that unedited data survives.
    /// </summary>
    private static readonly ThingKind Course = new("course", null, new[] { EditField.From(Rules.Root.Fields[0]) });

    /// <summary>
    /// The checker joins the field rules with Build, so a document reports both sorts of problem in
    /// one list.
    /// </summary>
    private static readonly LevelFormat Format = new(Rules, new[] { Course, Finish, Target, Ledge, Pad }, LevelFormat.Checker<object>(Rules, Build))
    {
        // The area matches the range of x in the rules. With a grid of 1, a point such as 2.3,
        // 10.6 lands on 2, 11.
        AreaLeft = -10,
        AreaRight = 10,
        Grid = 1,
        NewLevel = "{ \"end\": 50 }",
    };

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the directories are not shared and
    /// Dispose can delete the whole tree.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"edit-{Guid.NewGuid():N}");

    public LevelEditingTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static string Text(EditDocument doc) => Encoding.UTF8.GetString(doc.Json.Span);

    /// <summary>
    /// Load is expected to succeed even for a level that breaks rules; those show up in Problems
    /// and Notes. The problem text is passed to Assert.True so that a failed load says why.
    /// </summary>
    private static EditDocument Open(string json)
    {
        var doc = new EditDocument(Format, "course.json");
        Assert.True(doc.Load(Encoding.UTF8.GetBytes(json), out var problem), problem);
        return doc;
    }

    [Fact]
    public void Placing_dragging_and_setting_make_the_file_a_person_would_write()
    {
        // A new document starts from NewLevel, so it already has a finish at 50 and accepts
        // targets up to that height.
        var doc = new EditDocument(Format, "course.json");
        Assert.True(doc.Place(Target, 2.3, 10.6).IsDone);
        var target = doc.Selected!;
        Assert.True(doc.Place(Ledge, 9.7, 20).IsDone);   // kept on the area: 4 wide, so at most 8 across
        // The drag is one edit made of three calls. The drop at -3.2, 30.4 is written as -3, 30,
        // on the grid like a placement.
        doc.BeginDrag(target.Id);
        doc.DragTo(-3.2, 30.4);
        Assert.True(doc.EndDrag().IsDone);
        Assert.True(doc.Set(target.Id, "size", EditValue.Of(2)).IsDone);
        Assert.True(doc.Place(Pad, 0, 40).IsDone);

        // Fields come in the order of the rules, not of the edits, and title and scores are absent
        // because nothing set them. The blank line before the closing quotes stands for the
        // newline at the end of the file. The Replace keeps the comparison true when the source is
        // checked out with CRLF line ends.
        Assert.Equal("""
            {
              "end": 50,
              "targets": [
                {
                  "x": -3,
                  "y": 30,
                  "size": 2
                }
              ],
              "pads": [
                {
                  "x": 8,
                  "y": 20,
                  "width": 4,
                  "slide": 0
                },
                {
                  "x": 0,
                  "y": 40,
                  "width": 4,
                  "slide": 2
                }
              ]
            }

            """.Replace("\r\n", "\n"), Text(doc));
        Assert.Empty(doc.Problems);
        Assert.True(doc.Dirty);
    }

    [Fact]
    public void Undo_and_redo_go_back_and_forth_through_the_same_files()
    {
        var doc = new EditDocument(Format, "course.json");
        // Holds the text after each step: 0 is the new level, then place, duplicate, nudge and
        // delete, five in all.
        var files = new List<string> { Text(doc) };
        doc.Place(Target, 1, 5);
        files.Add(Text(doc));
        int id = doc.Selected!.Id;
        doc.Duplicate(id);
        files.Add(Text(doc));
        // The amount counts steps, not units. The id still means the first target after the
        // duplicate was made.
        doc.Nudge(id, "x", 3);
        files.Add(Text(doc));
        doc.Delete(id);
        files.Add(Text(doc));

        // The last entry is the present state, so going back starts one before it, at index 3, and
        // takes four undos. The fifth fails: the new level itself is not a step that can be
        // undone.
        for (int i = files.Count - 2; i >= 0; i--)
        {
            Assert.True(doc.Undo());
            Assert.Equal(files[i], Text(doc));
        }
        Assert.False(doc.Undo());
        for (int i = 1; i < files.Count; i++)
        {
            Assert.True(doc.Redo());
            Assert.Equal(files[i], Text(doc));
        }
        Assert.False(doc.Redo());
        // A new edit after an undo drops what could be redone.
        doc.Undo();
        doc.Place(Pad, 0, 60);
        Assert.False(doc.CanRedo);
    }

    /// <summary>
    /// Covers the course's own rule, that rule after the height was held to its range, and a second
    /// finish beside the one NewLevel brings.
    /// </summary>
    public static TheoryData<string, double, double, string> Refusals => new()
    {
        { "target", 0, 80, "targets[0].y = 80: a target may not stand above the finish (50)" },
        { "target", 0, 260, "targets[0].y = 200: a target may not stand above the finish (50)" }, // the field's range holds the point first
        { "finish", 0, 20, "a course has one finish: drag it where it goes" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_placement_names_the_rule_and_leaves_the_level_as_it_was(string kind, double x, double y, string rule)
    {
        var doc = new EditDocument(Format, "course.json");
        string before = Text(doc);
        var result = doc.Place(Format.Kinds.First(k => k.Name == kind), x, y);
        Assert.Equal((EditOutcome.Refused, rule), (result.Outcome, result.Message));
        Assert.Equal(before, Text(doc));
        // A refused placement must leave no step behind, or the next undo would appear to do
        // nothing.
        Assert.False(doc.CanUndo);
    }

    [Fact]
    public void One_too_many_and_a_drop_that_breaks_a_rule_are_refused_too()
    {
        var doc = new EditDocument(Format, "course.json");
        // Fills the list to its maxCount with targets at heights 10, 11 and 12; the later checks
        // rely on these numbers.
        for (int i = 0; i < 3; i++) Assert.True(doc.Place(Target, i, 10 + i).IsDone);
        Assert.Equal("targets has 4 entries: a course has at most 3 targets", doc.Place(Target, 5, 20).Message);
        Assert.Equal("targets has 4 entries: a course has at most 3 targets", doc.Duplicate(doc.Selected!.Id).Message);

        // Dropped above the finish, the target goes back where it was; the problem's thing is the target.
        var target = doc.Things.First(t => t.Kind == Target);
        doc.BeginDrag(target.Id);
        doc.DragTo(0, 70);
        // While the drag lasts the target may stand where the rule forbids it. The check comes
        // with EndDrag, which puts it back at 10.
        Assert.Equal(70, doc.Find(target.Id)!.Y);
        var drop = doc.EndDrag();
        Assert.Equal("targets[0].y = 70: a target may not stand above the finish (50)", drop.Message);
        Assert.Equal(10, doc.Find(target.Id)!.Y);

        // Lowering the finish below a target is no edit of the target: it is done, and the problem shows on the target.
        var finish = doc.Things.First(t => t.Kind == Finish);
        Assert.True(doc.Set(finish.Id, "end", EditValue.Of(11)).IsDone);
        // Just one problem: of the heights 10, 11 and 12, 11 equals the new finish and passes, and
        // 12 is above it.
        var problem = Assert.Single(doc.Problems);
        Assert.Equal(("targets[2].y = 12: a target may not stand above the finish (11)", doc.Things.Last(t => t.Kind == Target).Id),
            (problem.Text, problem.ThingId));
    }

    [Fact]
    public void A_file_reads_into_its_kinds_keeps_what_it_does_not_edit_and_says_what_it_cannot_keep()
    {
        var doc = Open("""
            { "title": "Warm up", "end": 40, "scores": [ 0, 5, 9 ], "pads": [ { "x": 1, "y": 4, "slide": 0 }, { "x": 2, "y": 8 }, { "x": 3, "y": 9, "colour": 2 } ],
              "targets": [ { "x": 12, "y": "high" } ] }
            """);

        // A pad with slide 0 reads as a ledge. The two without a slide get the default of 2 and
        // read as pads. Pads come before targets here, as they do in the file.
        Assert.Equal(new[] { "course", "finish", "ledge", "pad", "pad", "target" }, doc.Things.Select(t => t.Kind.Name));
        // Notes tell what will be lost or replaced on saving, unlike Problems, which tell what
        // breaks a rule but is kept.
        Assert.Equal(new[] { "pads[2].colour is not a field of a pad; it is left out", "targets[0].y = \"high\" is not a number; the editor uses 0" }, doc.Notes);
        // What breaks a rule is kept as written, and the problem shows on its thing.
        var target = doc.Things.Single(t => t.Kind == Target);
        Assert.Equal(12, target.X);
        Assert.Contains(doc.Problems, p => p.ThingId == target.Id && p.Text.StartsWith("targets[0].x = 12:", StringComparison.Ordinal));
        string text = Text(doc);
        Assert.Contains("\"title\": \"Warm up\"", text);
        // Scores belong to no kind, yet they are written back, one value to a line.
        Assert.Contains("\"scores\": [\n    0,\n    5,\n    9\n  ]", text);
        Assert.True(text.IndexOf("\"title\"", StringComparison.Ordinal) < text.IndexOf("\"end\"", StringComparison.Ordinal));

        // Read back, the file written is the same file.
        var again = Open(text);
        Assert.Equal(text, Text(again));
        // The unknown field and the unreadable number are gone from the written text, so nothing
        // is left to note, though x = 12 still breaks its range.
        Assert.Empty(again.Notes);
    }

    [Fact]
    public void A_level_is_saved_in_one_step_and_a_broken_one_replaces_a_good_file_only_when_confirmed()
    {
        string path = Path.Combine(dir, "course.json");
        var file = EditedFile.Open(Format, path);
        // A path with no file yet is not a problem; it opens as a new level.
        Assert.Null(file.OpenProblem);
        file.Document.Place(Target, 1, 5);
        Assert.Equal(SaveOutcome.Saved, file.Save(confirmed: false, out string message));
        Assert.Equal("saved course.json", message);
        Assert.Equal(file.Document.Json.ToArray(), File.ReadAllBytes(path));
        Assert.False(file.Document.Dirty);
        // Nothing but the level may remain in the directory, so a helper file left behind by
        // saving would fail here.
        Assert.Equal(new[] { "course.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Equal(SaveOutcome.Unchanged, file.Save(confirmed: false, out _));

        var finish = file.Document.Things.First(t => t.Kind == Finish);
        // The order matters: a target at 12 is accepted under the finish at 50, and lowering the
        // finish to 10 then leaves exactly one problem.
        file.Document.Place(Target, 1, 12);
        file.Document.Set(finish.Id, "end", EditValue.Of(10));
        var good = File.ReadAllBytes(path);
        Assert.Equal(SaveOutcome.NeedsConfirming, file.Save(confirmed: false, out message));
        Assert.Equal("course.json holds a good level and this one has 1 problem: save again to replace it anyway", message);
        Assert.Equal(good, File.ReadAllBytes(path));
        Assert.Equal(SaveOutcome.Saved, file.Save(confirmed: true, out message));
        Assert.Equal("saved course.json, with 1 problem", message);
        // Over a broken file, a broken level needs no asking.
        file.Document.Place(Target, 2, 8);
        // The new target at 8 is under the finish, so it is placed and gives the save something to
        // write. The old problem remains, and so does the one on disk.
        Assert.Equal(SaveOutcome.Saved, file.Save(confirmed: false, out _));
    }

    [Fact]
    public void A_file_that_holds_no_level_opens_a_new_one_and_is_replaced_only_when_confirmed()
    {
        string path = Path.Combine(dir, "course.json");
        File.WriteAllText(path, "{ \"end\": 40, ");
        var file = EditedFile.Open(Format, path);
        // The text is 13 characters long, so position 14 is just past its end.
        Assert.Equal("course.json: not valid course JSON at line 1, position 14: the file ends before the course does (cut short?)", file.OpenProblem);
        Assert.Empty(file.Document.Problems);
        // The document itself is a clean new level. Confirming is needed because saving would
        // destroy text the user was never shown.
        Assert.Equal(SaveOutcome.NeedsConfirming, file.Save(confirmed: false, out string message));
        Assert.StartsWith("course.json holds something the editor did not open", message);
        Assert.Equal("{ \"end\": 40, ", File.ReadAllText(path));
        Assert.Equal(SaveOutcome.Saved, file.Save(confirmed: true, out _));
        Assert.Null(file.OpenProblem);

        Directory.CreateDirectory(Path.Combine(dir, "folder.json"));
        var folder = EditedFile.Open(Format, Path.Combine(dir, "folder.json"));
        Assert.Equal("folder.json is a folder, not a regular file", folder.OpenProblem);
        // Confirming allows replacing a file's content, not a folder, so this still fails.
        Assert.Equal(SaveOutcome.Failed, folder.Save(confirmed: true, out message));
        Assert.Equal("folder.json is a folder, not a regular file; nothing was written", message);
    }

    [Fact]
    public void An_edit_made_by_another_program_is_taken_in_as_one_more_step_keeping_the_choice()
    {
        string path = Path.Combine(dir, "course.json");
        File.WriteAllText(path, "{ \"end\": 40, \"targets\": [ { \"x\": 1, \"y\": 5 } ] }");
        var file = EditedFile.Open(Format, path);
        var doc = file.Document;
        var target = doc.Things.Single(t => t.Kind == Target);
        doc.Select(target.Id);
        doc.Nudge(target.Id, "y", 2); // not saved
        // Poll reports changes on disk, so an unsaved edit in the document gives null.
        Assert.Null(file.Poll());

        File.WriteAllText(path, "{ \"end\": 45, \"targets\": [ { \"x\": -4, \"y\": 6 } ] }");
        // Moves the time clearly ahead, so the change can be told from the first write even when
        // both fall within one tick of the file system's clock. The later write uses ten seconds
        // to differ from this one too.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
        Assert.Equal("course.json changed on disk: reloaded (undo brings back what was here)", file.Poll());
        // The selection follows the target into the reloaded level, although its position changed.
        Assert.Equal((-4.0, 6.0, "target"), (doc.Selected!.X, doc.Selected.Y, doc.Selected.Kind.Name));
        Assert.Equal(45, doc.Things.Single(t => t.Kind == Finish).Y);
        Assert.True(doc.Undo());
        Assert.Equal(6, doc.Things.Single(t => t.Kind == Target).Y); // our own edit, back: 5 + two steps of 0.5

        // Half written by the other program: the editor keeps its copy and says so.
        File.WriteAllText(path, "{ \"end\": ");
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(10));
        Assert.StartsWith("course.json changed on disk but holds no level the editor can read (not valid course JSON", file.Poll());
        // A failed reload must leave the document alone, or a half-written file would wipe out the
        // user's work.
        Assert.Equal(6, doc.Things.Single(t => t.Kind == Target).Y);
        File.Delete(path);
        Assert.Equal("course.json was removed from the disk; saving writes it again", file.Poll());
    }
}
