/*
 * Plays the real scene on a headless host and checks what the player would see, frame by frame.
 * Each test calls Start, which registers and loads the scene and steps one frame so the gameflow
 * is in Title. Play then clicks into Playing, which has to happen before DropAt, since the tower
 * ignores taps in other states. Results are read back through the static GameInstance, the Tower
 * component and the host's log.
 */
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;

namespace Stacker.Tests;

/// <summary>The stacker on the headless host, played with clicks and taps, frame by frame.</summary>
public class StackerTests : IDisposable
{
    private readonly HeadlessHost host = new(new WorldSettings { Seed = 1 });

    public void Dispose() => host.Dispose();

    private void Start(Action<GameSceneBuilder>? edit = null)
    {
        GameContent.Catalogue(host.World.Scenes.Catalogue, edit);
        host.LoadScene(GameContent.SceneName);
        host.Step();
    }

    private static string? State => GameInstance.GameflowMgr?.CurrentState?.Name;

    private Tower Tower => GameContent.Tower(host.World)!;

    /// <summary>
    /// Playing is built without a panel, so only Title, Win and Lose can be asked for here.
    /// </summary>
    private static Button ButtonOf(string state) =>
        GameInstance.GameflowMgr!.GetComponentsInChildren<GameState>().First(s => s.Name == state).uiPanel!.GetComponentInChildren<Button>()!;

    /// <summary>Waits until the sliding block is this far right of the top's centre (the press lands a frame later), then taps.</summary>
    private void DropAt(float offset)
    {
        // Aims within 0.06 of the offset and gives up after 600 frames. The tower reads only that
        // the pointer went down, so where the tap lands on the screen does not matter.
        host.RunUntil(() => Tower.MovingX - Tower.TopX is var d && MathF.Abs(d - offset) < 0.06f, 600);
        host.Tap(540f, 960f);
    }

    private void Play()
    {
        host.Click(ButtonOf("Title"));
        Assert.Equal("Playing", State);
    }

    [Fact]
    public void The_scene_builds_without_a_missing_reference_or_a_warning()
    {
        Start();

        Assert.Equal("Title", State);
        Assert.DoesNotContain(host.LogSink!.Entries, e => e.Severity >= LogSeverity.Warning);
    }

    [Fact]
    public void Stacking_every_block_of_the_level_wins_it_and_next_starts_the_next_level_from_the_base()
    {
        Start();
        Play();

        // Eight is blocksToWin of the first level. A drop that is slightly off trims the top by
        // that much, so the tower may narrow a little on the way up without losing.
        for (int i = 0; i < 8; i++) DropAt(0f);

        Assert.Equal("Win", State);
        Assert.Equal(8, Tower.Placed);
        Assert.Equal(8f, GameInstance.GetManager<ScoreManager>()!.CurrentScore);
        host.Click(ButtonOf("Win"));
        // Next loads level index 1, and entering Title restarts the tower; Placed leaves out the
        // base, so it reads 0.
        Assert.Equal(("Title", 1, 0), (State, GameInstance.GetManager<LevelManager>()!.CurrentLevel!.LevelIndex, Tower.Placed));
    }

    [Fact]
    public void What_hangs_over_is_cut_off_and_falls_into_the_dead_zone_which_hands_it_back_to_the_pool()
    {
        Start();
        Play();

        DropAt(1f);

        // With an offset of 1 the overlap is 3 - 1 = 2 and the kept part is centred at 0 + 1 / 2 =
        // 0.5. The margins absorb the aiming window and the frame the block still travels.
        Assert.InRange(Tower.TopWidth, Tower.BaseWidth - 1.1f, Tower.BaseWidth - 0.9f);
        Assert.InRange(Tower.TopX, 0.45f, 0.55f);
        var offcut = host.World.Find("Offcut(Clone)")!.GetComponent<Poolable>()!;
        Assert.False(offcut.IsReleased);
        host.RunUntil(() => offcut.IsReleased, 600);
    }

    [Fact]
    public void A_block_that_misses_the_tower_loses_and_retry_stays_on_the_level()
    {
        Start();
        Play();

        // 3.5 is more than the width of 3, so nothing overlaps, yet it is inside the sliding range
        // of 4, so the block does get there.
        DropAt(3.5f);

        Assert.Equal("Lose", State);
        host.Click(ButtonOf("Lose"));
        Assert.Equal(("Title", 0, 0), (State, GameInstance.GetManager<LevelManager>()!.CurrentLevel!.LevelIndex, Tower.Placed));
    }

    public static TheoryData<string, string> WiringMistakes => new()
    {
        { "transition", "State switch refused: Playing (PlayingState) has no transition to Win (WinState)" },
        { "manager", "is in scene Stacker but not listed in Gameflow's managers" },
        { "level index", "had no level index; it takes 2, its place in the list" },
    };

    [Theory]
    [MemberData(nameof(WiringMistakes))]
    public void Each_wiring_mistake_is_named_in_the_log(string mistake, string message)
    {
        // The edit runs when the scene is fully wired but before it is finished, so the mistake is
        // in place when Finish runs.
        Start(scene =>
        {
            var levels = (LevelManager)scene.Managers[0];
            switch (mistake)
            {
                case "transition":
                    scene.World.DestroyImmediate(scene.World.Find("To Win")!);
                    break;
                case "manager":
                    // Made directly in the world and not through AddManager, which is what keeps
                    // it off the gameflow's list.
                    scene.World.CreateObject("Extra Score").AddComponent<ScoreManager>();
                    break;
                case "level index":
                    levels.levelPrefabs[2]!.levelIndex = 0;
                    break;
            }
        });
        // A missing transition shows only when the switch is tried, so this case has to play up to
        // the winning block; the refused switch leaves the state at Playing.
        if (mistake == "transition")
        {
            Play();
            for (int i = 0; i < 8; i++) DropAt(0f);
            Assert.Equal("Playing", State);
        }

        Assert.Contains(host.LogSink!.Entries, e => e.Message.Contains(message));
    }
}
