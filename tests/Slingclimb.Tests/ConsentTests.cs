/*
 * Checks how a player's answer about level reports is asked for, saved, obeyed and changed.
 * PlayerRun builds a game whose session saves into a temporary folder, and the tests answer by
 * click, by key or through the settings. The saved answer is then read back through a new store,
 * and what the game obeys is read from its analytics reports. A start report is sent only at a
 * launch, so each test has to launch before it looks for one.
 */
using Brisvane.Engine;
using Slingclimb.Composition;
using Slingclimb.Flow;
using Slingclimb.Hosting;
using Slingclimb.Session;

namespace Slingclimb.Tests;

/// <summary>The first run's question about level reports: asked once, over the title; what it decides; the setting that changes it.</summary>
public sealed class ConsentTests : IDisposable
{
    private const string NoPrivacyWarning = "No PrivacyManager available";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder
    /// and Dispose removes it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("slingclimb-consent-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Each call makes a new store on the same file, so loading through it shows what the game
    /// wrote and not an object it still holds.
    /// </summary>
    private ProgressStore Store() => new(new SaveFile(Path.Combine(dir, ProgressStore.FileName)));

    /// <summary>
    /// Without an argument the progress comes from the test's still empty folder, which makes this
    /// a first run. A progress passed in goes straight into the session and is not written to the
    /// file first.
    /// </summary>
    private HeadlessGame PlayerRun(Progress? progress = null)
    {
        var session = new GameSession { Progress = progress ?? Store().Load(), Store = Store() };
        var game = new HeadlessGame(1, levels: new[] { GameFixture.Course(120f) }, options: new GameOptions { Session = session });
        game.Step(60);
        return game;
    }

    /// <summary>
    /// The panel stays in the world while hidden, so Shown can be read after an answer and in runs
    /// that ask nothing.
    /// </summary>
    private static ConsentPanel Question(HeadlessGame game) => game.World.FindObjectOfType<ConsentPanel>()!;

    private static Button ButtonNamed(HeadlessGame game, string name) => game.World.Find(name)!.GetComponent<Button>()!;

    private static void NoWarningAboutPrivacy(HeadlessGame game) =>
        Assert.DoesNotContain(game.Host.LogSink!.Entries, e => e.Message.Contains(NoPrivacyWarning));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_run_asks_over_the_title_and_play_and_the_reports_wait_for_the_answer(bool yes)
    {
        using var game = PlayerRun();
        Assert.True(Question(game).Shown);
        // Neither a click on PLAY (under the question) nor Enter starts the game.
        game.Click(game.Scene!.Ui.PlayButton);
        game.Input.KeyTap(Key.Enter);
        game.Step(3);
        Assert.IsType<TitleScreenGameState>(game.State);

        game.Click(ButtonNamed(game, yes ? "Consent Yes" : "Consent No"));

        Assert.False(Question(game).Shown);
        // AnalyticsConsent is nullable and null means no answer, so a missing answer fails the
        // "no" case as well as the "yes" case.
        Assert.Equal(yes, Store().Load().AnalyticsConsent);
        game.Step();
        game.Click(game.Scene!.Ui.PlayButton);
        game.Step(3);
        GameFixture.Launch(game);
        game.Step(3);
        Assert.IsType<PlayingGameState>(game.State);
        Assert.Equal(yes, game.Analytics.Reports.Any(r => r.IsStart));
        NoWarningAboutPrivacy(game);
    }

    [Fact]
    public void The_keys_answer_and_the_enter_that_answered_does_not_press_play()
    {
        using var game = PlayerRun();
        game.Input.KeyTap(Key.Enter); // nothing is chosen yet: nothing happens
        game.Step(2);
        Assert.True(Question(game).Shown);

        // With nothing chosen, one Down lands on the "no" button, as the saved false below shows.
        // Another order of the buttons would need other keys here.
        game.Input.KeyTap(Key.Down);
        game.Step(2);
        game.Input.KeyTap(Key.Enter);
        // These frames give the answering Enter time to reach PLAY if it were passed on; the title
        // state below shows that it was not.
        game.Step(3);

        Assert.False(Question(game).Shown);
        // Assert.False also fails on null, so this proves that a "no" was saved and not just that
        // no "yes" was.
        Assert.False(Store().Load().AnalyticsConsent);
        Assert.IsType<TitleScreenGameState>(game.State);
        game.Input.KeyTap(Key.Enter); // now PLAY
        game.Step(3);
        Assert.IsType<StartGameState>(game.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_saved_answer_is_kept_without_asking_again(bool saved)
    {
        using var game = PlayerRun(new Progress { AnalyticsConsent = saved });
        Assert.False(Question(game).Shown);
        game.Click(game.Scene!.Ui.PlayButton);
        game.Step(3);
        GameFixture.Launch(game);
        game.Step(3);
        Assert.Equal(saved, game.Analytics.Reports.Any(r => r.IsStart));
        NoWarningAboutPrivacy(game);
    }

    [Fact]
    public void Runs_that_are_not_a_players_ask_nothing_and_report_as_before()
    {
        using var game = GameFixture.Started(1, GameFixture.Course(120f));
        GameFixture.Launch(game);
        game.Step(3);
        Assert.False(Question(game).Shown);
        Assert.Contains(game.Analytics.Reports, r => r.IsStart);
        NoWarningAboutPrivacy(game);
        Assert.DoesNotContain(game.Host.LogSink!.Entries, e => e.Severity >= LogSeverity.Warning);
    }

    [Fact]
    public void The_settings_change_the_answer_at_once_for_the_reports_and_keep_it()
    {
        using var game = PlayerRun(new Progress { AnalyticsConsent = true });
        game.Click(game.Scene!.Ui.PlayButton);
        game.Step(3);
        GameFixture.Launch(game);
        game.Step(3);
        var pause = game.World.FindObjectOfType<PauseController>()!;
        pause.Pause();
        game.Step();
        game.Click(ButtonNamed(game, "Settings Button"));
        var toggle = ButtonNamed(game, "Analytics Button");
        // The label and its button are used again after the restart, so the settings screen has to
        // outlive the rebuilt level.
        var label = toggle.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<TextLabel>()!;
        Assert.Equal("LEVEL REPORTS: ON", label.Text);

        game.Click(toggle);

        Assert.Equal("LEVEL REPORTS: OFF", label.Text);
        Assert.False(Store().Load().AnalyticsConsent);
        game.Click(ButtonNamed(game, "Back Button"));
        // Counted before the restart, so a report sent by leaving the attempt or by the new launch
        // would raise the number.
        int sent = game.Analytics.Reports.Count;
        game.Click(ButtonNamed(game, "Restart Level Button"));
        game.Step(5);
        GameFixture.Launch(game);
        game.Step(3);
        Assert.Equal(sent, game.Analytics.Reports.Count);

        pause.Pause();
        game.Step();
        game.Click(ButtonNamed(game, "Settings Button"));
        game.Click(toggle);
        Assert.Equal(("LEVEL REPORTS: ON", true), (label.Text, Store().Load().AnalyticsConsent));
    }

    /// <summary>
    /// The saved text goes into the JSON as it stands, so "\"yes\"" becomes a JSON string and 1 a
    /// number. Neither is a boolean: the answer reads as null, while the level and the volume are
    /// still read and no problem is given.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"yes\"", null)]
    [InlineData("1", null)]
    public void The_answer_is_saved_with_the_settings_and_one_the_game_cannot_read_is_asked_again(string saved, bool? read)
    {
        string json = $"{{ \"version\": 1, \"nextLevel\": 2, \"settings\": {{ \"volume\": 0.5, \"analytics\": {saved} }} }}";
        var progress = Progress.FromJson(json, out var problem);
        Assert.Null(problem);
        Assert.Equal((read, 2, 0.5f), (progress!.AnalyticsConsent, progress.NextLevel, progress.Volume));
        Assert.Equal(read, Progress.FromJson(progress.ToJson(), out _)!.AnalyticsConsent);
        // A null answer is left out of the JSON altogether. A saved 1 thus reads as null, is
        // written without the key and reads as null again.
        Assert.Equal(read is not null, progress.ToJson().Contains("\"analytics\""));
    }
}
