/*
 * Drives a loading screen in a headless world and checks its fades, its events and its part in
 * scene loads by the frame numbers at which things happen. Build registers two scenes, loads Boot
 * and empties the journal, so a test that uses it starts with no entries at frame 0. The recording
 * screen, the listener and the event handlers write to one shared journal, which makes the order
 * between them checkable.
 */
using Brisvane.Engine;

namespace Brisvane.Framework.Tests;

public class LoadingScreenTests : IDisposable
{
    // Eighth-second frames: a half-second fade is exactly four frames.
    private readonly HeadlessHost host = new(frameTime: 0.125f);
    private readonly Journal journal = new();
    private RecordingScreen screen = null!;

    public void Dispose() => host.Dispose();

    public class RecordingScreen : LoadingScreenManager
    {
        public Journal? journal;

        private string At => $"@{World.Time.FrameCount}";

        public override void Show()
        {
            journal?.Add("show" + At);
            base.Show();
        }

        public override void Hide()
        {
            journal?.Add("hide" + At);
            base.Hide();
        }

        /// <summary>
        /// The base isn't called here, unlike in Show and Hide, so progress is recorded but not
        /// passed on.
        /// </summary>
        public override void SetProgress(float progress) => journal?.Add($"progress {progress:0.0}{At}");
    }

    public class Listener : PersistentManager
    {
        public Journal? journal;
        public LoadingScreenManager? screen;

        /// <summary>
        /// Records the cover's alpha at the moment the old scene exits, which shows whether the
        /// scene was fully hidden by then.
        /// </summary>
        public override void OnSceneExit() => journal?.Add($"exit alpha {screen!.Background!.Color.A:0.0}@{World.Time.FrameCount}");

        public override void OnSceneLoaded(Scene scene, LoadSceneMode loadSceneMode) =>
            journal?.Add($"loaded {scene.Name}@{World.Time.FrameCount}");
    }

    /// <summary>A boot scene with the loading screen; without the game instance the screen is driven by the test alone.</summary>
    private void Build(bool withInstance = false)
    {
        var w = host.World;
        w.Scenes.Catalogue
            .Add("Boot", world =>
            {
                var game = world.CreateObject("Game");
                if (withInstance) game.AddComponent<GameInstance>();
                var loading = game.CreateChild("Loading", ui: true);
                screen = loading.AddComponent<RecordingScreen>();
                screen.backgroundFadeInDuration = 0.5f;
                screen.backgroundFadeOutDuration = 0.5f;
                screen.journal = journal;
                var cover = loading.CreateChild("Cover");
                // Built opaque and with three different channels, so a test can tell that the
                // screen's setup clears the alpha and leaves the colour.
                cover.AddComponent<Image>().Color = new Color(0.2f, 0.4f, 0.6f, 1f);
                cover.SetActive(false); // found although inactive
                var listener = game.CreateChild("Listener").AddComponent<Listener>();
                listener.journal = journal;
                listener.screen = screen;
            })
            .Add("Next", world => world.CreateObject("Thing"));
        host.LoadScene("Boot");
        // The handlers can be attached only after the load, because the Boot builder assigns the
        // screen. The journal is cleared last to drop whatever the load itself recorded.
        screen.onDisplayed += () => journal.Add($"displayed@{w.Time.FrameCount}");
        screen.onHidden += () => journal.Add($"hidden@{w.Time.FrameCount}");
        journal.Clear();
    }

    [Fact]
    public void The_background_starts_hidden_and_transparent_keeping_its_colour()
    {
        Build();

        var image = screen.Background!;
        Assert.False(image.Enabled);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);
    }

    [Fact]
    public void A_load_behind_the_screen_exits_once_covered_and_hides_one_frame_after_the_load_is_done()
    {
        Build(withInstance: true);

        GameInstance.LoadScene("Next");
        Assert.True(screen.Background!.Enabled);
        // The fade in ends at frame 4, the scene is loaded at 5, the hide starts at 6 and its four
        // frames end at 10. The two spare steps would reveal entries that come too late.
        host.Step(12);

        Assert.Equal(new[]
        {
            "show@0",
            "exit alpha 1.0@4", "progress 0.1@4", "displayed@4",
            "loaded Next@5",
            "progress 1.0@6", "hide@6",
            "hidden@10",
        }, journal);
        Assert.NotNull(host.World.Find("Thing"));
        Assert.False(screen.Background.Enabled);
        Assert.Equal(0f, screen.Background.Color.A);
        Assert.Null(GameInstance.SceneLoading);
    }

    [Fact]
    public void Fades_run_in_real_time_when_the_game_is_paused()
    {
        Build();
        // With a time scale of zero, a fade that counted game time would stay at its start and
        // never raise displayed.
        host.World.Time.TimeScale = 0f;

        screen.Show();
        host.Step(3);
        Assert.DoesNotContain(journal, e => e.StartsWith("displayed"));
        host.Step();

        Assert.Contains("displayed@4", journal);
        Assert.Equal(1f, screen.Background!.Color.A);
    }

    [Fact]
    public void Showing_when_already_displayed_runs_the_full_fade_again()
    {
        Build();
        screen.Show();
        host.Step(4);
        journal.Clear();

        screen.Show();
        host.Step(3);
        Assert.DoesNotContain(journal, e => e.StartsWith("displayed"));
        // The alpha is already 1 while the second fade runs, so only the event shows its length:
        // shown at frame 4, plus four frames, gives 8.
        Assert.Equal(1f, screen.Background!.Color.A);
        host.Step();

        Assert.Equal(new[] { "show@4", "displayed@8" }, journal);
    }

    [Fact]
    public void Two_shows_raise_displayed_twice_and_a_hide_during_a_fade_in_leaves_both_running()
    {
        Build();

        screen.Show();
        host.Step();
        screen.Show();
        host.Step();
        screen.Hide(); // starts from the alpha the fades have reached
        host.Step(6);

        // Each fade keeps its own four frames: the shows at 0 and 1 end at 4 and 5, the hide at 2
        // ends at 6. The hide finishes last, so the image ends up disabled.
        Assert.Equal(new[] { "show@0", "show@1", "hide@2", "displayed@4", "displayed@5", "hidden@6" }, journal);
        Assert.False(screen.Background!.Enabled);
    }

    [Fact]
    public void A_screen_without_an_image_asserts_and_still_lets_loads_through()
    {
        var w = host.World;
        w.Scenes.Catalogue
            .Add("Boot", world =>
            {
                var game = world.CreateObject("Game");
                game.AddComponent<GameInstance>();
                game.CreateChild("Loading").AddComponent<LoadingScreenManager>();
            })
            .Add("Next", world => world.CreateObject("Thing"));
        host.LoadScene("Boot");
        // Counted before the next load, so the single assertion comes from setting up the screen
        // without an image.
        Assert.Equal(1, host.LogSink!.Count(LogSeverity.Assert));

        GameInstance.LoadScene("Next");
        host.Step(3);

        Assert.NotNull(w.Find("Thing"));
        // A null here shows that the load has finished and isn't left waiting for a screen that
        // can't fade.
        Assert.Null(GameInstance.SceneLoading);
    }
}
