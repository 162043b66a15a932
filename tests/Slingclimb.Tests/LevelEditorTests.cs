/*
 * Drives the level editor with simulated presses and keys, and compares the file it writes, its
 * status line and its view with what a designer would expect. Each test works in a temporary
 * folder of its own: Open binds a session to a file there, registers the editor's scenes and loads
 * the editor scene, and the test then acts through the host and steps frames so the editor can
 * respond. A second class pins the table that simulated players produce for one shipped level.
 */
using System.Numerics;
using System.Text;
using Brisvane.Engine;
using Brisvane.Modules;
using Slingclimb.Editing;
using Slingclimb.Hosting;
using Slingclimb.Levels;
using Slingclimb.Tools;

namespace Slingclimb.Tests;

/// <summary>
/// The level editor as a designer drives it, on the headless host: presses on its buttons and the
/// wall and its keys make the file a person would write; a play from the height in view starts
/// there and comes back to the same view; an edit made elsewhere reloads in place.
/// </summary>
public sealed class LevelEditorTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so the random name keeps tests that
    /// run side by side out of each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"sling-edit-{Guid.NewGuid():N}");
    private readonly HeadlessHost host = new(HeadlessGame.Settings(1));
    /// <summary>
    /// Null until Open sets it, so a test has to call Open before it reads the session.
    /// </summary>
    private LevelEditorSession session = null!;

    public LevelEditorTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// The host goes first, because the editor living in it polls the level file inside the folder
    /// deleted next.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(dir, name);

    /// <summary>
    /// The file need not exist: for a missing one the editor starts from a level with its finish at
    /// 150 and a wall from -40 to 200. The catalogue must be filled before LoadScene, which finds
    /// the scene by name.
    /// </summary>
    private LevelEditor Open(string name)
    {
        session = new LevelEditorSession(LevelEditFormat.For(HeadlessGame.Rules), PathOf(name));
        EditorScenes.Catalogue(session, HeadlessGame.Rules, into: host.World.Scenes.Catalogue);
        host.LoadScene(LevelEditorScene.Name);
        host.Step(2);
        return Editor();
    }

    /// <summary>
    /// Looked up afresh on each call, because a play leaves the editor scene; after coming back, a
    /// reference kept from before the play should not be used.
    /// </summary>
    private LevelEditor Editor() => host.World.FindObjectOfType<LevelEditor>() ?? throw new InvalidOperationException("no editor in the scene");

    /// <summary>
    /// Keys go down in the order given and come up in reverse, so modifiers must be passed first:
    /// Control, Z becomes Control down, Z down, Z up, Control up.
    /// </summary>
    private void Keys(params Key[] keys)
    {
        foreach (var k in keys) host.Input.KeyDown(k);
        for (int i = keys.Length - 1; i >= 0; i--) host.Input.KeyUp(keys[i]);
        // A quick press, all in one frame, then the frames a hand takes before the next.
        host.Step(6);
    }

    private static string Status(LevelEditor editor) => editor.Ui.StatusLabel.Text;

    /// <summary>
    /// Goes through the view as it stands now, so a point worked out before a scroll or zoom no
    /// longer fits afterwards.
    /// </summary>
    private static Vector2 At(LevelEditor editor, double x, double y) => editor.View.ToScreen(x, y);

    /// <summary>
    /// A raw string takes the line endings of the source file, which may be CRLF on some checkouts,
    /// while the editor writes plain line feeds.
    /// </summary>
    private static string Lf(string text) => text.ReplaceLineEndings("\n");

    [Fact]
    public void Placing_dragging_undoing_and_saving_by_hand_write_the_file_a_person_would()
    {
        var editor = Open("new.json");
        var hold = editor.Ui.Palette.First(p => ReferenceEquals(p.Kind, LevelEditFormat.Hold));
        host.Click(hold.Button);
        host.Step();
        host.Tap(At(editor, -6, 15));
        host.Step();
        Assert.Equal("placed a hold", Status(editor));
        // While placing, a press on the hold takes it: it is dragged, not doubled.
        var placed = editor.Document.Things.Single(t => ReferenceEquals(t.Kind, LevelEditFormat.Hold));
        host.Drag(editor.ScreenOf(placed), At(editor, 4, 5), frames: 12);
        host.Step();
        Keys(Key.Escape);
        var holds = editor.Document.Things.Where(t => ReferenceEquals(t.Kind, LevelEditFormat.Hold)).ToList();
        Assert.Equal((4.0, 5.0), (Assert.Single(holds).X, holds[0].Y));

        Keys(EditorKeys.LeftControl, new Key('Z'));
        // One undo takes back the whole twelve-frame drag, not its last frame, and leaves the
        // placement before it in force.
        Assert.Equal((-6.0, 15.0), (editor.Document.Things.Single(t => ReferenceEquals(t.Kind, LevelEditFormat.Hold)).X, editor.Document.Things.Single(t => ReferenceEquals(t.Kind, LevelEditFormat.Hold)).Y));
        Keys(EditorKeys.LeftControl, EditorKeys.LeftShift, new Key('Z'));
        Assert.Equal("redone", Status(editor));
        Keys(EditorKeys.LeftControl, new Key('S'));
        Assert.Equal("saved new.json", Status(editor));
        // Only what the level holds is written: no title, no empty lists of stars or platforms.
        // The blank line at the end stands for the final line feed.
        Assert.Equal(Lf("""
            {
              "end": 150,
              "wall": [
                {
                  "from": -40,
                  "to": 200
                }
              ],
              "holds": [
                {
                  "x": 4,
                  "y": 5
                }
              ]
            }

            """), File.ReadAllText(PathOf("new.json")));
        // The saved text must also pass the check the game itself applies to level files.
        Assert.NotNull(LevelLibrary.LoadFile(PathOf("new.json"), HeadlessGame.Rules));
    }

    /// <summary>
    /// Each row gives a kind, a place and a part of the status text. Height 230 is 30 above the
    /// starting level's wall, which ends at 200; the finish is refused at a good height too, since
    /// it is moved by dragging.
    /// </summary>
    public static TheoryData<string, double, double, string> Refusals => new()
    {
        { "hold", 0, 230, "holds[0].y = 230: a hold is off the wall (the wall runs from -40 to 200)" },
        { "star", 0, 230, "stars[0].y = 230: a star is off the wall (the wall runs from -40 to 200)" },
        { "finish", 0, 100, "drag it where it goes" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_placement_says_the_rule_and_leaves_the_file_as_it_was(string kind, double x, double y, string rule)
    {
        var editor = Open("refused.json");
        // Brings the target height into view first, so that the point handed to PlaceAt lies on
        // the screen.
        editor.ScrollTo(y);
        host.Step();
        byte[] before = editor.Document.Json.ToArray();
        var result = editor.PlaceAt(session.Format.Kinds.First(k => k.Name == kind), At(editor, x, y));
        host.Step();
        Assert.Equal(EditOutcome.Refused, result.Outcome);
        Assert.Contains(rule, Status(editor), StringComparison.Ordinal);
        Assert.Equal(before, editor.Document.Json.ToArray());
    }

    [Fact]
    public void A_play_from_the_height_in_view_starts_there_and_comes_back_to_the_same_view()
    {
        File.WriteAllText(PathOf("tall.json"), Lf("""
            {
              "end": 190,
              "wall": [
                {
                  "from": -40,
                  "to": 200
                }
              ],
              "holds": [
                {
                  "x": -5,
                  "y": 40
                },
                {
                  "x": 5,
                  "y": 120
                }
              ]
            }

            """));
        var editor = Open("tall.json");
        editor.ScrollTo(100);
        host.Step();
        // Read back from the view instead of assuming 100, since this is the value that has to
        // return after the play.
        double viewY = editor.View.CenterY;
        Keys(new Key('P'));
        host.RunUntil(() => host.World.Scenes.ActiveScene.Name == Slingclimb.Composition.GameScene.Name, 120);
        host.Step(10);
        // Climbed from 100: the hold at 120 is 20 above the climbers, the one at 40 is left out.
        var played = Slingclimb.Composition.GameSceneContent.Current!.Options.Levels(HeadlessGame.Rules).Single();
        Assert.Equal(new[] { 20f }, played.Holds.Select(h => h.Y).ToArray());

        Keys(Key.Tab);
        host.RunUntil(() => host.World.FindObjectOfType<LevelEditor>() is not null, 120);
        host.Step(2);
        Assert.Equal(viewY, Editor().View.CenterY, 6);
        // The start height and the left-out hold belong to the played copy only; the document
        // being edited has not changed.
        Assert.False(Editor().Document.Dirty);

        // MAIN MENU on the pause panel comes back to the editor too, not to the game's title.
        Keys(new Key('P'));
        host.RunUntil(() => host.World.Scenes.ActiveScene.Name == Slingclimb.Composition.GameScene.Name, 120);
        host.Step(10);
        host.World.FindObjectOfType<Slingclimb.Flow.PauseController>()!.MainMenu();
        host.RunUntil(() => host.World.FindObjectOfType<LevelEditor>() is not null, 120);
        host.Step(2);
        Assert.Equal(viewY, Editor().View.CenterY, 6);
    }

    [Fact]
    public void An_edit_made_elsewhere_reloads_in_place_keeping_the_view()
    {
        File.WriteAllText(PathOf("watched.json"), Lf("""
            {
              "title": "Before",
              "end": 150,
              "wall": [
                {
                  "from": -40,
                  "to": 200
                }
              ]
            }

            """));
        var editor = Open("watched.json");
        editor.ScrollTo(90);
        // A zoom other than the starting one, so that a reload which reset the view would show.
        editor.View.Zoom *= 1.25;
        host.Step();
        var (viewY, zoom) = (editor.View.CenterY, editor.View.Zoom);
        File.WriteAllText(PathOf("watched.json"), File.ReadAllText(PathOf("watched.json")).Replace("Before", "After", StringComparison.Ordinal));
        // Moves the file's time clearly forward, so the change is visible even where file times
        // are coarse.
        File.SetLastWriteTimeUtc(PathOf("watched.json"), DateTime.UtcNow.AddSeconds(5));
        // Two polling intervals and a little more, so at least one poll falls after the write.
        host.RunSeconds((float)LevelEditor.PollSeconds * 2 + 0.1f);
        Assert.Contains("reloaded", Status(editor), StringComparison.Ordinal);
        Assert.Equal("After", editor.Document.Things.Single(t => ReferenceEquals(t.Kind, LevelEditFormat.Level)).Values[0].Text);
        Assert.Equal((viewY, zoom), (editor.View.CenterY, editor.View.Zoom));
        // The reload is one more step: undo brings back what was here.
        Keys(EditorKeys.LeftControl, new Key('Z'));
        Assert.Contains("\"Before\"", Encoding.UTF8.GetString(editor.Document.Json.Span), StringComparison.Ordinal);
    }
}

/// <summary>The check's table for a known level and fixed seeds: the same every run.</summary>
public class LevelCheckTableTests
{
    /// <summary>
    /// The expected figures depend on level05.json, the climbing physics and the simulated players
    /// together; a deliberate change to one of them can call for a new table here.
    /// </summary>
    [Fact]
    public void The_check_of_a_known_level_gives_the_same_table_for_the_same_seeds()
    {
        var level = LevelLibrary.LoadFile(Path.Combine(LevelLibrary.DefaultFolder, "level05.json"), HeadlessGame.Rules)!;
        var attempts = PlayerCheck.RunHere(level, seeds: 2);
        string table = string.Join("\n", PlayerCheck.Table(attempts).Select(r => string.Join(" | ", r)));
        // The people-like players first (the range is the first-time player's), then the bots.
        Assert.Equal("""
            player | won | time | falls | worst spot
            first-time | 100 % | 28 s | 0 | –
            practised | 100 % | 21 s | 0 | –
            quick | 100 % | 19 s | 0 | –
            casual | 100 % | 25 s | 0 | –
            dawdling | 0 % | – | 0 | stuck at 179
            """.ReplaceLineEndings("\n"), table);
    }
}
