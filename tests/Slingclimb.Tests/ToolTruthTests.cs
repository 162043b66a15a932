/*
 * Checks that runs tell the truth about their result, both headless and attached to a window.
 * HeadlessWindow stands in for the desktop: a run attaches to it first, then the window creates a
 * world, raises its events around each frame, and the run's Finish turns the outcome into an exit
 * code. The remaining tests give recordings and replays impossible paths, such as folders, fifos
 * and devices, and expect a refusal before any play. Files live in a temporary folder owned by
 * each test instance.
 */
using Brisvane.Engine;
using Slingclimb.Composition;
using Slingclimb.Tools;

namespace Slingclimb.Tests;

/// <summary>The tools exit non-zero, saying why, whenever they could not do what they were asked.</summary>
public sealed class ToolTruthTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tools-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>The window side of a run, on the headless host: what the desktop host does around a world.</summary>
    private sealed class HeadlessWindow : IRunWindow
    {
        /// <summary>
        /// Looked at only after a frame has been run and shown, so a close asked for during a frame
        /// lets that frame finish.
        /// </summary>
        private bool closeRequested;

        public int? Seed { get; set; }
        public float? FixedFrameTime { get; set; }
        public int? StopAfterFrames { get; set; }
        public int FramesRun { get; private set; }
        public World? World { get; private set; }
        public event Action<World>? WorldCreated;
        public event Action? FrameShown;
        public event Action<World>? WorldEnding;

        public void RequestClose() => closeRequested = true;

        /// <summary>Runs until asked to close or the frames ran out; false when it had to give up at the cap.</summary>
        public bool Run(int cap)
        {
            using var host = new HeadlessHost(new WorldSettings { Seed = Seed ?? 1 }, captureLog: false);
            World = host.World;
            GameCatalogue.Register(World.Scenes.Catalogue);
            // Raised after the scenes are registered and before the first one loads, so that a run
            // can hook itself to the world before anything has played.
            WorldCreated?.Invoke(World);
            World.Scenes.LoadSceneNow(BootScene.Name);
            bool ended = false;
            while (FramesRun < cap)
            {
                // The frame time is read again for each frame, so a handler that sets it changes
                // the length of the next frame.
                World.RunFrame(FixedFrameTime ?? host.FrameTime);
                FramesRun++;
                FrameShown?.Invoke();
                // && binds tighter than ||: the loop ends on a close request, or when a limit is
                // set and reached. With a limit of 30 and a cap of 60 it stops after 30 frames and
                // returns true; with neither limit nor request it plays 60 and returns false.
                if (closeRequested || StopAfterFrames is { } n && FramesRun >= n)
                {
                    ended = true;
                    break;
                }
            }
            // Raised at the cap as well, and while World is still set, so handlers can read the
            // final state before the host is disposed.
            WorldEnding?.Invoke(World);
            World = null;
            return ended;
        }
    }

    [Fact]
    public void A_game_recorded_in_the_window_saves_its_end_state_and_its_replay_in_the_window_ends_on_it()
    {
        string path = Path.Combine(dir, "window.replay");
        var recording = new GameRun { Autoplay = true, Levels = 1, Seed = 4, RecordPath = path };
        var window = new HeadlessWindow();
        Assert.True(recording.AttachTo(window));
        // The cap is 36,000 frames, ten minutes at 60 a second. Reaching it means that the run
        // never asked to close.
        Assert.True(window.Run(60 * 60 * 10), "the recording run never stopped");
        Assert.Equal(0, recording.Finish(0));
        var saved = Replay.Load(path, out var error);
        Assert.True(saved is not null, error);
        Assert.NotNull(saved.EndHash);
        // Compares with the hash loaded from disk, so it checks what was saved and not only what
        // the run holds in memory.
        Assert.Equal(recording.EndHash, saved.EndHash);

        var replay = new GameRun { ReplayPath = path };
        var again = new HeadlessWindow();
        Assert.True(replay.AttachTo(again));
        // Ten spare frames let a replay that runs too long show itself: it must stop by its own
        // request, and the exact frame count is checked next.
        Assert.True(again.Run(saved.Frames.Count + 10), "the replay in the window never ended");
        Assert.Equal(saved.Frames.Count, again.FramesRun);
        Assert.Equal(0, replay.Finish(0));
        Assert.Equal(saved.EndHash, replay.EndHash);
    }

    /// <summary>
    /// Attribute arguments must be constants, so bare --replay and --record are placeholders whose
    /// paths the body fills in, the first after recording a real game. The empty case is the only
    /// one that expects the player's analytics.
    /// </summary>
    [Theory]
    [InlineData("--autoplay --levels 1")]
    [InlineData("--replay")]
    [InlineData("--record")]
    [InlineData("--frames 30")]
    [InlineData("")]
    public void Only_a_players_own_run_in_the_window_writes_the_players_analytics(string args)
    {
        string replay = Path.Combine(dir, "run.replay");
        if (args == "--replay")
        {
            Assert.Equal(0, GameRun.ForBot(seed: 1, levels: 1, recordPath: replay).RunHeadless(new StringWriter()));
            args = "--replay " + replay;
        }
        if (args == "--record") args = "--record " + Path.Combine(dir, "new.replay");
        var options = Brisvane.Engine.Desktop.DesktopOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), Program.GameOptions);
        var run = RunOptions.ToGameRun(options, new GameOptions(), out string? error);
        Assert.True(run is not null, error);
        var window = new HeadlessWindow { StopAfterFrames = 30 };
        IAnalyticsKit? kit = null;
        // Subscribed before AttachTo, so this handler runs ahead of any the run adds to the same
        // event. Reading the kit there could be too early; it is taken when the first frame is
        // shown, and ??= keeps that one.
        window.WorldCreated += world => window.FrameShown += () => kit ??= world.Analytics;
        Assert.True(run.AttachTo(window));
        window.Run(60);
        Assert.Equal(args.Length == 0, kit is FileAnalyticsKit);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("under a file")]
    public void A_recording_that_cannot_be_written_fails_the_run_before_it_plays(string where)
    {
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "");
        // Neither path can be opened as a file: one is an existing folder, the other has a plain
        // file where its parent folder should be.
        string path = where == "folder" ? dir : Path.Combine(blocker, "run.replay");
        var run = GameRun.ForBot(seed: 1, levels: 1, recordPath: path);
        var rows = new StringWriter();
        Assert.Equal(ExitCodes.Failed, run.RunHeadless(rows));
        Assert.Empty(run.Attempts);
        Assert.Equal("", rows.ToString());
        // The window route must refuse the same path, again before a world exists.
        Assert.False(run.AttachTo(new HeadlessWindow()));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/null")]
    public async Task A_recording_is_never_written_to_a_fifo_or_a_device_and_the_run_says_so_before_it_plays(string what)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("special files as Linux makes them");
        string path = Path.Combine(dir, "run.replay");
        ProgressTests.MakeSpecial(path, what);
        var run = GameRun.ForBot(seed: 1, levels: 1, recordPath: path);
        var rows = new StringWriter();
        // Opening a fifo for writing blocks until someone reads it, so the run gets its own thread
        // and a time limit that turns a hang into a failure.
        int code = await Task.Run(() => run.RunHeadless(rows), TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken);
        Assert.Equal(ExitCodes.Failed, code);
        Assert.Empty(run.Attempts);
        // What was there is still there.
        Assert.Equal(what == "fifo" ? null : "/dev/null", new FileInfo(path).LinkTarget);
        // Shows that the path was not quietly replaced by an ordinary file, which would also have
        // let the recording succeed.
        Assert.False(SafeFile.IsRegular(path, out _));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    public async Task A_replay_of_a_fifo_or_a_device_is_refused_unread(string what)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("special files as Linux makes them");
        string path = Path.Combine(dir, "run.replay");
        ProgressTests.MakeSpecial(path, what);
        string? error = null;
        // A device such as /dev/zero never reaches an end and a fifo without a writer blocks, so a
        // loader that tried to read would run into the time limit. The reason is assigned inside
        // the lambda and read only after the await.
        var replay = await Task.Run(() => Replay.Load(path, out error), TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);
        Assert.Null(replay);
        Assert.Contains("not a recording", error);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(null)]
    public void A_bot_that_decides_nothing_for_too_long_stops_and_fails(int? levels)
    {
        // With null there is no number of levels that could end the run, so the limit of 200
        // frames without a decision has to do it; with 1 it must still count as a failure.
        var run = new GameRun { Headless = true, Autoplay = true, Levels = levels, Seed = 1, FramesWithoutDecision = 200 };
        var rows = new StringWriter();
        Assert.Equal(ExitCodes.Failed, run.RunHeadless(rows));
        Assert.Contains("autoplay: 0 attempts", rows.ToString());
    }
}
