using Brisvane.Engine;
using Slingclimb.Composition;
using Slingclimb.Hosting;
using Slingclimb.Session;

namespace Slingclimb.Tests;

public sealed class ProgressTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("slingclimb-progress-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string FilePath => Path.Combine(dir, ProgressStore.FileName);

    private ProgressStore Store() => new(new SaveFile(FilePath));

    private static MemoryLogSink Capture()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        return sink;
    }

    [Fact]
    public void Progress_and_settings_are_read_back_as_written_and_no_temporary_file_is_left()
    {
        var p = new Progress { Volume = 0.3f, Muted = true, FrameRate = 30, WindowWidth = 500, WindowHeight = 889, Fullscreen = true };
        p.RecordWin("level01.json", 0, 8, 12.5f, 2);
        p.RecordWin("level01.json", 0, 8, 14f, 3);
        p.RecordWin("level02.json", 1, 8, 20f, 1);
        Assert.True(Store().Save(p));

        var back = Store().Load();
        Assert.Equal(2, back.NextLevel);
        Assert.Equal(new LevelRecord(12.5f, 3), back.Levels["level01.json"]);
        Assert.Equal(new LevelRecord(20f, 1), back.Levels["level02.json"]);
        Assert.Equal((0.3f, true, 500, 889, true), (back.Volume, back.Muted, back.WindowWidth, back.WindowHeight, back.Fullscreen));
        Assert.Equal(30, back.FrameRate);
        Assert.Equal(new[] { ProgressStore.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));

        back.RecordWin("level08.json", 7, 8, 30f, 0);
        Assert.Equal(0, back.NextLevel); // after the last level, the first again
        back.NewGame();
        Assert.Equal(0, back.NextLevel);
        Assert.Equal(3, back.Levels.Count);
    }

    [Theory]
    [InlineData("{\"version\": 1, \"settings\": {\"frameRate\": 144}}", 60)]   // not one the game offers: the default
    [InlineData("{\"version\": 1, \"settings\": {\"frameRate\": \"fast\"}}", 60)]
    [InlineData("{\"version\": 1, \"settings\": {\"frameRate\": 0}}", 0)]     // the display's
    [InlineData("{\"version\": 1}", 60)]                                      // saved before there was a choice
    public void A_frame_rate_the_game_does_not_offer_is_dropped_and_the_rest_of_the_file_kept(string text, int rate)
    {
        var p = Progress.FromJson(text, out string? problem);
        Assert.Null(problem);
        Assert.Equal(rate, p!.FrameRate);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"version\": 1, \"nextLevel\": ")]                       // cut off mid-write
    [InlineData("\0\0\0\0\0\0")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\": 7}")]
    [InlineData("{\"version\": 1, \"nextLevel\": -3}")]
    [InlineData("{\"version\": 1, \"levels\": {\"a.json\": {\"bestTime\": -1, \"stars\": 2}}}")]
    [InlineData("{\"version\": 1, \"settings\": {\"muted\": \"yes\"}}")]
    public void A_file_that_cannot_be_read_gives_defaults_one_line_and_is_kept_aside(string text)
    {
        File.WriteAllText(FilePath, text);
        var log = Capture();
        try
        {
            var p = Store().Load();
            Assert.Equal(0, p.NextLevel);
            Assert.Empty(p.Levels);
            Assert.Equal(Progress.DefaultVolume, p.Volume);
            Assert.Single(log.Entries, e => e.Message.Contains(FilePath, StringComparison.Ordinal));
            var aside = Directory.GetFiles(dir, ProgressStore.FileName + ".bad-*");
            Assert.Single(aside);
            Assert.Equal(text, File.ReadAllText(aside[0]));
            Assert.False(File.Exists(FilePath));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_missing_file_is_a_fresh_start_and_a_leftover_temporary_file_is_cleared()
    {
        File.WriteAllText(FilePath + ".tmp-123", "{\"version\": 1, \"nex");
        var p = Store().Load();
        Assert.Equal(0, p.NextLevel);
        // The fresh start is written at once (that is how an unwritable folder is found early).
        Assert.Equal(new[] { ProgressStore.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_that_cannot_take_the_file_is_said_once_at_the_start_and_saves_say_it_again_only_after_working()
    {
        File.WriteAllText(Path.Combine(dir, "not-a-folder"), "");
        var store = new ProgressStore(new SaveFile(Path.Combine(dir, "not-a-folder", "data", ProgressStore.FileName)));
        var sink = Capture();
        try
        {
            var p = store.Load();
            Assert.False(store.Save(p));
            Assert.False(store.Save(p));
            var lines = sink.Entries.Where(e => e.Severity == LogSeverity.Warning).Select(e => e.Message).ToArray();
            Assert.StartsWith("Progress will not be kept: ", Assert.Single(lines));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_player_run_opens_on_the_saved_level_and_a_win_is_saved_while_tools_touch_nothing()
    {
        var levels = new[] { GameFixture.Course(21f, "One", wallTop: 80f), GameFixture.Course(21f, "Two", wallTop: 80f) };
        var saved = GameFixture.Answered();
        saved.RecordWin("One.json", 0, 2, 9f, 0);
        Store().Save(saved);

        using (var tool = new HeadlessGame(1, levels: levels))
        {
            tool.Step(2);
            Assert.Equal(0, tool.Levels!.CurrentLevel!.LevelIndex);
        }

        var session = new GameSession { Progress = Store().Load(), Store = Store() };
        using var game = GameFixture.Started(new GameOptions { Session = session }, 1, levels);
        Assert.Equal(1, game.Levels!.CurrentLevel!.LevelIndex);
        var p = game.Player!;
        GameFixture.Pull(game, 660f);
        GameFixture.FlyToTopAndGrab(game, p);
        game.RunUntil(() => game.State is WinGameState, 60);

        var back = Store().Load();
        Assert.Equal(0, back.NextLevel); // two levels: after the second, the first
        Assert.True(back.Levels["Two.json"].BestTime > 0.5f);
        Assert.Equal(9f, back.Levels["One.json"].BestTime);
    }
}
