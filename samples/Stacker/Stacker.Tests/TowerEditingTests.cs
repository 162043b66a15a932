/*
 * Drives the level editor with clicks, drags and keys on a headless host, then checks the saved
 * file, the game's reading of it and the refusal of a bad surge. Open loads the editor scene for a
 * path in a temporary folder that each test has to itself. One floor is one unit of the editor's
 * view, so ToScreen(0, 4) points at floor 4.
 */
using System.Text;
using Brisvane.Engine;
using Brisvane.Modules;

namespace Stacker.Tests;

/// <summary>
/// The modules' level editor on the stacker's own tower files: a surge placed and the top dragged
/// by hand give the file a person would write, the game plays it, and a surge above the top is
/// refused in the loader's words.
/// </summary>
public sealed class TowerEditingTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"stacker-edit-{Guid.NewGuid():N}");
    private readonly HeadlessHost host = new(new WorldSettings { Seed = 1 });

    public TowerEditingTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private LevelEditor Open(string path)
    {
        TowerEditing.Catalogue(new LevelEditorSession(TowerEditing.Format, path), host.World.Scenes.Catalogue);
        host.LoadScene(LevelEditorScene.Name);
        // The scene has to run before the editor is looked up and its palette and view are used.
        host.Step(2);
        return host.World.FindObjectOfType<LevelEditor>()!;
    }

    [Fact]
    public void A_tower_made_in_the_editor_is_the_file_a_person_would_write_and_plays()
    {
        string path = Path.Combine(dir, "tower.json");
        var editor = Open(path);
        // Single also checks that the palette offers just one kind of thing, the surge.
        host.Click(editor.Ui.Palette.Single().Button);
        host.Step();
        host.Tap(editor.View.ToScreen(0, 4));
        host.Step();
        Assert.Equal("placed a surge", editor.Ui.StatusLabel.Text);
        // Esc stops placing; the top, dragged from 8 floors to 10.
        host.Input.KeyTap(Key.Escape);
        host.Step(3);
        // The top is drawn at the height of its blocks field, which a new tower sets to 8, so
        // dragging it two units up writes 10.
        host.Drag(editor.View.ToScreen(0, 8), editor.View.ToScreen(0, 10), frames: 12);
        host.Input.KeyDown(EditorKeys.LeftControl);
        host.Input.KeyTap(new Key('S'));
        host.Input.KeyUp(EditorKeys.LeftControl);
        host.Step(3);
        // Nobody typed either speed: 3 is the default of the file's rules and 5 the default of a
        // new surge. Line endings are normalised because a raw string takes those of the source
        // file.
        Assert.Equal("""
            {
              "blocks": 10,
              "speed": 3,
              "surges": [
                {
                  "floor": 4,
                  "speed": 5
                }
              ]
            }

            """.ReplaceLineEndings("\n"), File.ReadAllText(path));

        var tower = TowerFile.Load(path)!;
        // A surge counts from its own floor on, so floor 3 still slides at 3 and floor 4 at 5.
        Assert.Equal((10, 3f, 5f), (tower.Blocks, TowerFile.Level(host.World, tower, 0).SpeedAt(3), TowerFile.Level(host.World, tower, 0).SpeedAt(4)));
        // The exit code is Ok only if the bot wins at least once within the 3000 frames.
        Assert.Equal(0, Program.PlayHeadless(3000, 1, new[] { tower }));
    }

    [Fact]
    public void A_surge_above_the_top_is_refused_with_the_loaders_rule()
    {
        var editor = Open(Path.Combine(dir, "refused.json"));
        // Copied before the attempt, so the comparison below shows that a refusal leaves the
        // document as it was.
        byte[] before = editor.Document.Json.ToArray();
        // A new tower has 8 blocks and a surge's floor must be less than that: 7 would pass, 8 and
        // 9 are refused.
        var result = editor.PlaceAt(TowerEditing.Surge, editor.View.ToScreen(0, 9));
        Assert.Equal(EditOutcome.Refused, result.Outcome);
        Assert.Contains("surges[0].floor = 9: a surge must start below the top floor (8)", result.Message, StringComparison.Ordinal);
        Assert.Equal(Encoding.UTF8.GetString(before), Encoding.UTF8.GetString(editor.Document.Json.Span));
    }
}
