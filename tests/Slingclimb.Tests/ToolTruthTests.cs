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
            WorldCreated?.Invoke(World);
            World.Scenes.LoadSceneNow(BootScene.Name);
            bool ended = false;
            while (FramesRun < cap)
            {
                World.RunFrame(FixedFrameTime ?? host.FrameTime);
                FramesRun++;
                FrameShown?.Invoke();
                if (closeRequested || StopAfterFrames is { } n && FramesRun >= n)
                {
                    ended = true;
                    break;
                }
            }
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
        Assert.True(window.Run(60 * 60 * 10), "the recording run never stopped");
        Assert.Equal(0, recording.Finish(0));
        var saved = Replay.Load(path, out var error);
        Assert.True(saved is not null, error);
        Assert.NotNull(saved.EndHash);
        Assert.Equal(recording.EndHash, saved.EndHash);

        var replay = new GameRun { ReplayPath = path };
        var again = new HeadlessWindow();
        Assert.True(replay.AttachTo(again));
        Assert.True(again.Run(saved.Frames.Count + 10), "the replay in the window never ended");
        Assert.Equal(saved.Frames.Count, again.FramesRun);
        Assert.Equal(0, replay.Finish(0));
        Assert.Equal(saved.EndHash, replay.EndHash);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("under a file")]
    public void A_recording_that_cannot_be_written_fails_the_run_before_it_plays(string where)
    {
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "");
        string path = where == "folder" ? dir : Path.Combine(blocker, "run.replay");
        var run = GameRun.ForBot(seed: 1, levels: 1, recordPath: path);
        var rows = new StringWriter();
        Assert.Equal(ExitCodes.Failed, run.RunHeadless(rows));
        Assert.Empty(run.Attempts);
        Assert.Equal("", rows.ToString());
        Assert.False(run.AttachTo(new HeadlessWindow()));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(null)]
    public void A_bot_that_decides_nothing_for_too_long_stops_and_fails(int? levels)
    {
        var run = new GameRun { Headless = true, Autoplay = true, Levels = levels, Seed = 1, FramesWithoutDecision = 200 };
        var rows = new StringWriter();
        Assert.Equal(ExitCodes.Failed, run.RunHeadless(rows));
        Assert.Contains("autoplay: 0 attempts", rows.ToString());
    }
}
