/*
 * Checks how progress and settings are saved, merged and read back, with real files in a temporary
 * folder for each test. Tests mostly write through one store and read through a fresh one, so that
 * only the file can carry the result. Damaged or special files have to be moved aside and give
 * defaults, and several stores on one file have to keep each other's wins. The last tests run
 * whole games against such a save. Tests that look at the log add a sink and take it away again in
 * a finally block.
 */
using Brisvane.Engine;
using Slingclimb.Composition;
using Slingclimb.Hosting;
using Slingclimb.Session;

namespace Slingclimb.Tests;

public sealed class ProgressTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a folder of its own, which
    /// Dispose deletes with all that is in it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("slingclimb-progress-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string FilePath => Path.Combine(dir, ProgressStore.FileName);

    /// <summary>
    /// A new store at each call: two of them share nothing but the path, which lets one test play
    /// several running copies of the game.
    /// </summary>
    private ProgressStore Store() => new(new SaveFile(FilePath));

    /// <summary>
    /// The log is static, so the caller has to remove the sink when done, or it would go on
    /// collecting from later tests.
    /// </summary>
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
        // Two wins on the same level, 12.5 s with 2 stars and 14 s with 3. The record takes the
        // better of each, so it holds 12.5 and 3, a pair that no single run reached.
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
        // The lock file stays beside the save by design of the store; a leftover temporary file
        // would show as a third name. The names are sorted because GetFiles promises no order.
        Assert.Equal(new[] { ProgressStore.FileName, ProgressStore.FileName + ".lock" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        // Only the owner may read and write, and that goes for the lock file too. Windows has no
        // such mode to ask for.
        if (!OperatingSystem.IsWindows())
            foreach (var file in Directory.GetFiles(dir)) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        back.RecordWin("level08.json", 7, 8, 30f, 0);
        Assert.Equal(0, back.NextLevel); // after the last level, the first again
        back.NewGame();
        Assert.Equal(0, back.NextLevel);
        // A new game goes back to the first level but keeps the records: the two read from the
        // file and level08.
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
        // No problem is reported, so one unusable rate does not make the file count as damaged.
        // Only that setting falls back, while 0 is a valid choice and is kept.
        Assert.Null(problem);
        Assert.Equal(rate, p!.FrameRate);
    }

    /// <summary>
    /// Each of these spoils the file as a whole: no JSON, a cut-off text, the wrong root, another
    /// version, a value out of range or of the wrong kind. 1e400 is valid JSON but too large for a
    /// float.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\": 1, \"nextLevel\": ")]                       // cut off mid-write
    [InlineData("\0\0\0\0\0\0")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\": 7}")]
    [InlineData("{\"version\": 1, \"nextLevel\": -3}")]
    [InlineData("{\"version\": 1, \"levels\": {\"a.json\": {\"bestTime\": -1, \"stars\": 2}}}")]
    [InlineData("{\"version\": 1, \"settings\": {\"muted\": \"yes\"}}")]
    // Values of the wrong kind, and a name that is not text, where the reader asked for a number.
    [InlineData("{\"version\": \"1\"}")]
    [InlineData("{\"version\": null}")]
    [InlineData("{\"version\": true}")]
    [InlineData("{\"version\": 1, \"nextLevel\": \"3\"}")]
    [InlineData("{\"version\": 1, \"nextLevel\": null}")]
    [InlineData("{\"version\": 1, \"levels\": {\"a.json\": {\"bestTime\": 3, \"stars\": \"2\"}}}")]
    [InlineData("{\"version\": 1, \"levels\": {\"\\ud800\": {\"bestTime\": 3, \"stars\": 2}}}")]
    [InlineData("{\"version\": 1, \"levels\": {\"a.json\": {\"bestTime\": 1e400, \"stars\": 2}}}")]
    [InlineData("{\"version\": 1, \"settings\": {\"volume\": 1e400}}")]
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
            // Filtered by this test's own path, so lines from elsewhere in the static log do not
            // count.
            Assert.Single(log.Entries, e => e.Message.Contains(FilePath, StringComparison.Ordinal));
            var aside = Directory.GetFiles(dir, ProgressStore.FileName + ".bad-*");
            Assert.Single(aside);
            Assert.Equal(text, File.ReadAllText(aside[0]));
            // The bad file was moved and not copied, and Load has not written a new one in its
            // place, unlike the start with no file at all.
            Assert.False(File.Exists(FilePath));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>Makes <paramref name="path"/> the special file named (a FIFO, a link to a device, a file far too large for a save).</summary>
    internal static void MakeSpecial(string path, string kind)
    {
        switch (kind)
        {
            case "fifo":
                // Waits for the tool to end, because the FIFO must exist before the test goes on
                // to load it.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
                break;
            case "too large":
                // 100 << 20 is 104,857,600 bytes. Setting the length gives the size without
                // writing the data.
                using (var f = File.Create(path)) f.SetLength(100L << 20);
                break;
            default:
                // Any other kind is itself the target of the link, so a further device needs only
                // a new line of test data.
                File.CreateSymbolicLink(path, kind);
                break;
        }
    }

    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("/dev/zero", "a character device")]
    [InlineData("/dev/urandom", "a character device")]
    [InlineData("too large", "too large to be a save")]
    public async Task A_save_that_is_no_file_is_never_read_but_kept_aside_and_the_game_starts_fresh_and_saves(string kind, string said)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("special files as Linux makes them");
        MakeSpecial(FilePath, kind);
        var log = Capture();
        try
        {
            var store = Store();
            // Opening a FIFO that has no writer, or reading a device that has no end, would block
            // for good. Loading on another task with a limit of 30 seconds turns such a hang into
            // a failure.
            var p = await Task.Run(store.Load, TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
            Assert.Equal(0, p.NextLevel);
            var line = Assert.Single(log.Entries, e => e.Severity == LogSeverity.Warning && e.Message.Contains("kept as", StringComparison.Ordinal));
            Assert.Contains(said, line.Message);
            Assert.Single(Directory.GetFiles(dir, ProgressStore.FileName + ".bad-*"));
            p.RecordWin("level01.json", 0, 8, 10f, 1);
            // The same store has to be able to save now, which needs the special file to be gone
            // from the path.
            Assert.True(store.Save(p));
            Assert.Equal(1, Store().Load().NextLevel);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Theory]
    [InlineData("\"windowWidth\": \"x\", \"windowHeight\": 900")]
    [InlineData("\"windowWidth\": 500, \"windowHeight\": null")]
    [InlineData("\"windowWidth\": 500.5, \"windowHeight\": 900")]
    public void A_window_size_of_the_wrong_kind_is_dropped_and_the_rest_is_kept(string size)
    {
        File.WriteAllText(FilePath, "{\"version\": 1, \"nextLevel\": 3, \"settings\": {\"volume\": 0.5, " + size + "}}");
        var p = Store().Load();
        // Width and height are dropped together even if one of them is good, as with 500 and null.
        // The level and the volume beside them survive, and nothing is put aside.
        Assert.Equal((3, 0.5f, (int?)null, (int?)null), (p.NextLevel, p.Volume, p.WindowWidth, p.WindowHeight));
        Assert.Empty(Directory.GetFiles(dir, ProgressStore.FileName + ".bad-*"));
    }

    [Fact]
    public void A_missing_file_is_a_fresh_start_and_a_leftover_temporary_file_is_cleared()
    {
        // Half a JSON text under a temporary name, as an interrupted write would leave it. It must
        // be removed and not taken for the save.
        File.WriteAllText(FilePath + ".tmp-123", "{\"version\": 1, \"nex");
        var p = Store().Load();
        Assert.Equal(0, p.NextLevel);
        // The fresh start is written at once (that is how an unwritable folder is found early).
        Assert.Equal(new[] { ProgressStore.FileName, ProgressStore.FileName + ".lock" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_folder_that_cannot_take_the_file_is_said_once_at_the_start_and_saves_say_it_again_only_after_working()
    {
        // A plain file stands where a folder is needed, so nothing can be created below it,
        // whatever rights the test runs with.
        File.WriteAllText(Path.Combine(dir, "not-a-folder"), "");
        var store = new ProgressStore(new SaveFile(Path.Combine(dir, "not-a-folder", "data", ProgressStore.FileName)));
        var sink = Capture();
        try
        {
            var p = store.Load();
            Assert.False(store.Save(p));
            Assert.False(store.Save(p));
            var lines = sink.Entries.Where(e => e.Severity == LogSeverity.Warning).Select(e => e.Message).ToArray();
            // Load and two failed saves together give a single warning; the saves report their
            // failure through the return value alone.
            Assert.StartsWith("Progress will not be kept: ", Assert.Single(lines));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Two_copies_at_once_keep_each_others_wins_and_each_its_own_settings()
    {
        // Gives both copies an existing file to load, so that they start from the same state.
        Store().Save(new Progress());
        var storeA = Store();
        var storeB = Store();
        var a = storeA.Load();
        var b = storeB.Load();

        a.RecordWin("level01.json", 0, 8, 12f, 2);
        Assert.True(storeA.Save(a));
        a.Volume = 0.2f;
        a.FrameRate = 30;
        a.AnalyticsConsent = false;
        Assert.True(storeA.Save(a));
        // B never saw A's win; its exit save writes its window.
        b.WindowWidth = 600;
        b.WindowHeight = 1067;
        // B still holds level 0 and the old settings in memory. Writing all of that would undo A's
        // win, volume and rate, so only what B itself changed may reach the file.
        Assert.True(storeB.Save(b));

        var back = Store().Load();
        Assert.Equal(1, back.NextLevel);
        Assert.Equal(new LevelRecord(12f, 2), back.Levels["level01.json"]);
        Assert.Equal((0.2f, 30, false, 600, 1067), (back.Volume, back.FrameRate, back.AnalyticsConsent, back.WindowWidth, back.WindowHeight));
        Assert.Equal(1, b.NextLevel); // B now goes on from what the file holds

        // A later win in B, of a level A also won: the better of each is kept, and B's level to open on.
        b.RecordWin("level01.json", 0, 8, 15f, 3);
        b.RecordWin("level02.json", 1, 8, 20f, 1);
        Assert.True(storeB.Save(b));
        a.RecordWin("level03.json", 2, 8, 30f, 0);
        Assert.True(storeA.Save(a));
        back = Store().Load();
        // A had 12 s with 2 stars and B 15 s with 3, so the merged record is 12 s with 3. Level 3
        // was won at index 2, which makes 3 the next one.
        Assert.Equal(new LevelRecord(12f, 3), back.Levels["level01.json"]);
        Assert.Equal(new[] { "level01.json", "level02.json", "level03.json" }, back.Levels.Keys);
        Assert.Equal(3, back.NextLevel);
    }

    [Fact]
    public async Task Saves_of_copies_at_the_same_moment_lose_nothing()
    {
        Store().Save(new Progress());
        const int wins = 60;
        string[] names = { "a", "b", "c", "d" };
        // Holds all four copies until each has loaded the empty save, so that none starts out
        // knowing another's wins.
        using var together = new Barrier(names.Length);
        var copies = names.Select(name => Task.Run(() =>
        {
            var store = Store();
            var p = store.Load();
            together.SignalAndWait(TestContext.Current.CancellationToken);
            for (int i = 0; i < wins; i++)
            {
                // Every win has a name of its own, so one lost in a merge is missing from the
                // count: 4 copies with 60 wins make 240.
                p.RecordWin($"{name}{i}.json", i, 100, 10f + i, 1);
                Assert.True(store.Save(p));
            }
        }, TestContext.Current.CancellationToken)).ToArray();
        await Task.WhenAll(copies);
        var back = Store().Load();
        Assert.Equal(names.Length * wins, back.Levels.Count);
    }

    [Theory]
    [InlineData("--level")]
    [InlineData("--levels-dir")]
    public void A_designers_run_of_other_level_files_keeps_the_players_settings_and_leaves_the_saved_game_as_it_was(string option)
    {
        // The player's own game: level 3 to go on from, a best on level 1, a quiet volume.
        string data = Path.Combine(dir, "data");
        string saved = Path.Combine(data, "Slingclimb", ProgressStore.FileName);
        var progress = new Progress { Volume = 0.3f, AnalyticsConsent = true };
        progress.RecordWin("level01.json", 0, 24, 20f, 1);
        progress.RecordWin("level02.json", 1, 24, 25f, 2);
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        new ProgressStore(new SaveFile(saved)).Save(progress);
        string before = File.ReadAllText(saved);

        // A designer's short tower, played from its own folder.
        string designs = Path.Combine(dir, "designs");
        Directory.CreateDirectory(designs);
        // Has the same file name as a level the player has won, so a win here that leaked into the
        // saved game would touch that very record.
        string tower = Path.Combine(designs, "level01.json");
        File.WriteAllText(tower, "{\"title\": \"Tower\", \"end\": 21, \"wall\": [{\"from\": -40, \"to\": 80}]}");
        // The one option takes the level file, the other the folder that holds it.
        var options = Brisvane.Engine.Desktop.DesktopOptions.Parse(new[] { option, option == "--level" ? tower : designs }, Program.GameOptions);
        Assert.True(RunOptions.TryLevelSource(options, out var source, out string? error), error);
        var levels = source!;
        var run = RunOptions.ToGameRun(options, new GameOptions { Levels = levels }, out error);
        Assert.True(run is not null, error);
        // Only the data folder is redirected into the test's own; other variables come from the
        // real environment.
        var session = Program.PlayerSession(options, run, name => name == "XDG_DATA_HOME" ? data : Environment.GetEnvironmentVariable(name));
        Assert.NotNull(session);
        Assert.Equal(0.3f, session.Progress.Volume);

        using (var game = GameFixture.Started(new GameOptions { Session = session, Levels = levels }, 1))
        {
            // The saved game would go on at index 2, but a run of other levels opens on its own
            // first one.
            Assert.Equal(0, game.Levels!.CurrentLevel!.LevelIndex);
            GameFixture.WinQuickly(game);
            game.Step(30);
        }
        session.Save(); // as the window closes
        // The whole text is compared after a win and the closing save, so even a rewritten setting
        // or a changed layout would fail.
        Assert.Equal(before, File.ReadAllText(saved));
    }

    [Fact]
    public void A_player_run_opens_on_the_saved_level_and_a_win_is_saved_while_tools_touch_nothing()
    {
        var levels = new[] { GameFixture.Course(21f, "One", wallTop: 80f), GameFixture.Course(21f, "Two", wallTop: 80f) };
        var saved = GameFixture.Answered();
        // A win at index 0 of 2 makes index 1 the level to open on.
        saved.RecordWin("One.json", 0, 2, 9f, 0);
        Store().Save(saved);

        // A game without a session opens on the first level, whatever has been saved.
        using (var tool = new HeadlessGame(1, levels: levels))
        {
            tool.Step(2);
            Assert.Equal(0, tool.Levels!.CurrentLevel!.LevelIndex);
        }

        // The session's store is not the one that loaded the progress, so saving must work without
        // an earlier Load on it.
        var session = new GameSession { Progress = Store().Load(), Store = Store() };
        using var game = GameFixture.Started(new GameOptions { Session = session }, 1, levels);
        Assert.Equal(1, game.Levels!.CurrentLevel!.LevelIndex);
        var p = game.Player!;
        GameFixture.HoldRival(game);
        GameFixture.Pull(game, 660f);
        GameFixture.FlyToTopAndGrab(game, p);
        game.RunUntil(() => game.State is WinGameState, 60);

        // Read straight from the file with no call to Save in the test, so reaching the win state
        // must itself have written it.
        var back = Store().Load();
        Assert.Equal(0, back.NextLevel); // two levels: after the second, the first
        Assert.True(back.Levels["Two.json"].BestTime > 0.5f);
        Assert.Equal(9f, back.Levels["One.json"].BestTime);
    }
}
