/*
 * Checks which level reports leave the game, and when, as the gameflow moves between its start,
 * playing, win and lose states. The first tests use RecordingAnalytics, which writes the manager's
 * callbacks as lines; the later ones use KitAnalyticsManager with a recording kit and a privacy
 * manager that holds the player's answer. Build and BuildWithKit both rely on Flow for the
 * managers, states and transitions, and fill the fields the tests use, so one of them has to run
 * first. Go and PlayOnce then drive the states, and the recorded lines are compared in order. One
 * separate test covers a behaviour that removes itself.
 */
using Brisvane.Analytics;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Privacy;

namespace Brisvane.Modules.Tests;

public class AnalyticsTests : IDisposable
{
    private const string NoPrivacyWarning = "[BRVN] No PrivacyManager available, initialize the AnalyticsManager right away.";

    private readonly GameScene scene = new();
    private RecordingAnalytics analytics = null!;
    private LevelManager levels = null!;
    private ScoreManager score = null!;
    /// <summary>
    /// Set by Flow; lose stays null when a scene is built without a lose state.
    /// </summary>
    private GameState start = null!, playing = null!, win = null!, lose = null!;

    public void Dispose() => scene.Dispose();

    /// <summary>Writes each of the five reports as a line.</summary>
    public class RecordingAnalytics : AnalyticsManager
    {
        public readonly List<string> reports = new();

        /// <summary>
        /// A null level is written as none, so a missing level cannot be mistaken for level 0.
        /// </summary>
        private string Number(Level? level) => level is null ? "none" : GetLevelIndex(level).ToString();

        /// <summary>
        /// A null status, as passed when there is no privacy manager, is written as none.
        /// </summary>
        public override void OnInitialized(ClientPrivacyStatus? clientPrivacyStatus) => reports.Add($"init:{clientPrivacyStatus?.CountryCode ?? "none"}");

        /// <summary>
        /// Uses the name and not the number: with no current level the name still reads Level_0,
        /// while Number gives none.
        /// </summary>
        public override void OnLevelLoaded(Level? level) => reports.Add($"loaded:{GetLevelName(level)}");

        public override void OnLevelStarted(Level? level) => reports.Add($"started:{Number(level)}");

        public override void OnLevelCompleted(Level? level, float score) => reports.Add($"completed:{Number(level)}:{score}");

        public override void OnLevelFailed(Level? level, float score) => reports.Add($"failed:{Number(level)}:{score}");
    }

    public class Privacy : PrivacyManager
    {
        /// <summary>
        /// Lets a test pick the moment at which the privacy status becomes known.
        /// </summary>
        public void Announce(string country) => OnPrivacyStatusInitialized(new ClientPrivacyStatus(country, ConsentDialogState.DoesNotApply));
    }

    public class Playing : PlayingGameStateBase { }
    public class Won : WinGameStateBase { }
    public class Lost : LoseGameStateBase { }

    /// <summary>
    /// Adds nothing, so the test sees the behaviour of DestroyOnAwake itself.
    /// </summary>
    public class Placeholder : DestroyOnAwake { }

    private void Build(bool withLose = true, bool withPrivacy = false, int levelCount = 2)
    {
        var prefabs = new Level?[levelCount];
        for (int i = 0; i < levelCount; i++)
        {
            prefabs[i] = scene.Template("L" + i).AddComponent<Level>();
            // The index equals the position in the array, so started:1 means the second prefab.
            prefabs[i]!.levelIndex = i;
        }
        scene.Load(s =>
        {
            var services = s.InstanceObject.CreateChild("Services");
            // Its presence alone decides whether the analytics manager waits for an announcement
            // or initializes at start.
            if (withPrivacy) services.CreateChild("Privacy").AddComponent<Privacy>();
            analytics = services.CreateChild("Analytics").AddComponent<RecordingAnalytics>();
            Flow(s, prefabs, withLose);
        }, withStartState: false);
    }

    // The level and score managers and the start, playing, win (and lose) states with their transitions.
    private void Flow(GameScene s, Level?[] prefabs, bool withLose)
    {
        levels = s.AddManager<LevelManager>(m => m.levelPrefabs = prefabs);
        score = s.AddManager<ScoreManager>();
        start = s.AddState<StartGameStateBase>("Start");
        playing = s.AddState<Playing>("Playing");
        win = s.AddState<Won>("Win");
        // Forms a loop through start, playing and win, with lose as a second way back to start, so
        // a test can play several rounds.
        GameScene.Transition(start, playing);
        GameScene.Transition(playing, win);
        GameScene.Transition(win, start);
        if (withLose)
        {
            lose = s.AddState<Lost>("Lose");
            GameScene.Transition(playing, lose);
            GameScene.Transition(lose, start);
        }
        // Has to be set here because both callers tell Load not to provide a start state.
        s.Gameflow.startState = start;
    }

    /// <summary>
    /// Asserting the result makes a refused switch fail right there instead of showing up later as
    /// a missing report.
    /// </summary>
    private void Go(GameState state) => Assert.True(scene.Gameflow.SwitchGameState(state));

    [Fact]
    public void Without_a_privacy_manager_it_warns_and_initializes_at_start()
    {
        Build();
        Assert.Equal(new[] { "init:none" }, analytics.reports);
        Assert.True(scene.Logged(LogSeverity.Warning, NoPrivacyWarning));
    }

    [Fact]
    public void A_loss_then_a_retry_reports_start_failed_start_for_the_same_level()
    {
        Build();
        levels.LoadLevel(1);
        // Drops the init line and whatever loading wrote, leaving only what the state changes
        // report.
        analytics.reports.Clear();

        Go(playing);
        score.CurrentScore = 12f;
        Go(lose);
        Go(start);
        levels.ReloadLevel(true);
        Go(playing);

        // The first loaded line was written after the list was cleared, so it comes with entering
        // the playing state and not with LoadLevel.
        Assert.Equal(new[] { "loaded:Level_1", "started:1", "failed:1:12", "loaded:Level_1", "started:1" }, analytics.reports);
    }

    [Fact]
    public void A_win_on_the_last_level_reports_it_and_the_next_start_reports_the_first_level()
    {
        Build();
        levels.LoadLevel(1);
        analytics.reports.Clear();

        Go(playing);
        score.AddScore(3.5f);
        Go(win);
        Go(start);
        // Level 1 is the last of two, so LoadNextLevel returns false and the game falls back to
        // the first level.
        if (!levels.LoadNextLevel()) levels.LoadLevel(0);
        Go(playing);

        Assert.Equal(new[] { "loaded:Level_1", "started:1", "completed:1:3.5", "loaded:Level_0", "started:0" }, analytics.reports);
    }

    [Fact]
    public void With_no_current_level_the_reports_carry_no_level_number()
    {
        Build();
        analytics.reports.Clear();

        Go(playing);
        Go(win);

        // No level was loaded and no score added, hence none and 0.
        Assert.Equal(new[] { "loaded:Level_0", "started:none", "completed:none:0" }, analytics.reports);
    }

    [Fact]
    public void Without_a_lose_state_losses_are_simply_not_reported()
    {
        Build(withLose: false);
        // A missing lose state is a valid setup and must not be logged as an error.
        Assert.Equal(0, scene.LogSink.Count(LogSeverity.Error));
        Go(playing);
        Go(win);
        Assert.Equal(new[] { "init:none", "loaded:Level_0", "started:none", "completed:none:0" }, analytics.reports);
    }

    [Fact]
    public void With_a_privacy_manager_it_waits_for_the_announcement()
    {
        Build(withPrivacy: true);
        scene.Step(5);
        Assert.Empty(analytics.reports);
        Assert.False(scene.Logged(LogSeverity.Warning, NoPrivacyWarning));

        ((Privacy)GameInstance.GetPersistentManager<PrivacyManager>()!).Announce("NZ");

        // No frame is stepped after the announcement, so the manager must initialize within that
        // call.
        Assert.Equal(new[] { "init:NZ" }, analytics.reports);
    }

    [Fact]
    public void A_placeholder_is_gone_after_the_first_frame_and_its_object_keeps_its_other_behaviours()
    {
        Placeholder placeholder = null!;
        ScoreManager kept = null!;
        scene.Load(s =>
        {
            var holder = s.Object("Kits");
            placeholder = holder.AddComponent<Placeholder>();
            // Any second behaviour would do; it is there to show that the object and its other
            // components outlive the placeholder.
            kept = holder.AddComponent<ScoreManager>();
        });
        Assert.Equal(-150, placeholder.StartupPriority);

        scene.Step();

        Assert.DoesNotContain(placeholder, kept.SceneObject.Components);
        Assert.True(kept.IsAlive);
        Assert.True(kept.SceneObject.IsAlive);
    }

    // The ready manager with the privacy manager that asks the player, as a game sets them up.
    private (KitAnalyticsManager Analytics, PlayerConsentPrivacyManager Consent, RecordingAnalyticsKit Kit) BuildWithKit(
        ConsentDialogState dialog = ConsentDialogState.Applies, bool? savedAnswer = null)
    {
        KitAnalyticsManager kitManager = null!;
        PlayerConsentPrivacyManager consent = null!;
        var kit = new RecordingAnalyticsKit();
        // Installed before the scene loads, so the kit is already there when the managers start.
        scene.World.Analytics = kit;
        var prefab = scene.Template("L0").AddComponent<Level>();
        scene.Load(s =>
        {
            consent = s.Builder.AddPersistentManager<PlayerConsentPrivacyManager>(setup: p => p.consentDialogState = dialog);
            kitManager = s.Builder.AddPersistentManager<KitAnalyticsManager>();
            // Given while the scene is still being built, so the status can be announced at start;
            // null leaves the question open.
            if (savedAnswer is { } answer) consent.SetConsent(answer); // what the game read from its saved progress
            Flow(s, new Level?[] { prefab }, withLose: true);
        }, withStartState: false);
        // Gives the rounds a current level, so their reports carry the number 0.
        levels.LoadLevel(0);
        return (kitManager, consent, kit);
    }

    /// <summary>
    /// Plays one round and returns to start, so it can be called repeatedly; a round that is sent
    /// gives one start and one end report.
    /// </summary>
    private void PlayOnce(bool won)
    {
        Go(playing);
        Go(won ? win : lose);
        Go(start);
    }

    /// <summary>
    /// A report without a Completed value is a level start, written as start:0; otherwise it is an
    /// end, such as end:0:True.
    /// </summary>
    private static string[] Sent(RecordingAnalyticsKit kit) =>
        kit.Reports.Select(r => r.Completed is null ? $"start:{r.LevelNumber}" : $"end:{r.LevelNumber}:{r.Completed}").ToArray();

    [Fact]
    public void The_ready_manager_waits_for_the_players_answer_sends_while_it_is_yes_and_stops_when_it_changes_to_no()
    {
        var (_, consent, kit) = BuildWithKit();
        scene.Step(5);
        Assert.True(consent.IsWaitingForAnswer);
        PlayOnce(won: true);
        // The round played before the answer is dropped, not kept for later: the final list has no
        // trace of it.
        Assert.Empty(kit.Reports);

        var changes = new List<bool>();
        consent.onConsentChanged += changes.Add;
        consent.SetConsent(true);
        Assert.True(consent.HasBeenInitialized);
        PlayOnce(won: false);
        consent.SetConsent(false); // changed in the settings
        PlayOnce(won: true);
        consent.SetConsent(true);
        PlayOnce(won: true);

        // Four rounds were played, but only the lost one and the last one fell in a time of
        // consent, which makes two pairs.
        Assert.Equal(new[] { "start:0", "end:0:False", "start:0", "end:0:True" }, Sent(kit));
        // The first answer counts as a change too, not just the later switches.
        Assert.Equal(new[] { true, false, true }, changes);
        Assert.DoesNotContain(scene.LogSink.Entries, e => e.Severity >= LogSeverity.Warning);
    }

    [Theory]
    [InlineData(ConsentDialogState.Applies, true, true)]
    [InlineData(ConsentDialogState.Applies, false, false)]
    [InlineData(ConsentDialogState.DoesNotApply, null, true)]
    public void A_saved_answer_or_no_question_announces_the_status_at_start_without_a_warning(ConsentDialogState dialog, bool? saved, bool sends)
    {
        var (_, consent, kit) = BuildWithKit(dialog, saved);

        // A saved no also completes the initialization; it settles the status and only keeps
        // reports from being sent.
        Assert.True(consent.HasBeenInitialized);
        Assert.False(consent.IsWaitingForAnswer);
        PlayOnce(won: true);
        // When the question does not apply there is no answer to wait for, and reports are sent.
        Assert.Equal(sends ? new[] { "start:0", "end:0:True" } : Array.Empty<string>(), Sent(kit));
        Assert.DoesNotContain(scene.LogSink.Entries, e => e.Severity >= LogSeverity.Warning);
    }

    [Fact]
    public void The_ready_manager_without_a_kit_says_so_once_and_a_kit_that_throws_does_not_stop_the_game()
    {
        // Sending is allowed without an answer here, so any missing report is due to the kit
        // alone.
        var (_, consent, _) = BuildWithKit(ConsentDialogState.DoesNotApply);
        // Taken away after the managers have started, so the test relies on the kit being looked
        // up when a report is due.
        scene.World.Analytics = null;
        PlayOnce(won: true);
        PlayOnce(won: true);
        // Two rounds would have made four reports, but the message appears once.
        Assert.Equal(1, scene.LogSink.Entries.Count(e => e.Message == "[BRVN] No analytics kit is installed; level reports are dropped."));

        scene.World.Analytics = new ThrowingKit();
        PlayOnce(won: false);
        PlayOnce(won: false);
        // The exceptions did not break the state changes: the flow came back to start both times.
        Assert.Same(start, scene.Gameflow.CurrentState);
        Assert.Single(scene.LogSink.Entries, e => e.Message.StartsWith("[BRVN] The analytics kit failed on a report"));
        // A failing kit does not change what the player agreed to.
        Assert.True(consent.AnalyticsAllowed);
    }

    /// <summary>
    /// Throws from each of its report methods, so it fails whichever overload the manager picks.
    /// </summary>
    private sealed class ThrowingKit : IAnalyticsKit
    {
        public void ReportLevelStart(string? levelNumber) => throw new IOException("disk full");
        public void ReportLevelEnd(bool completed, float score, string levelNumber, IReadOnlyDictionary<string, object>? extraProperties) => throw new IOException("disk full");
        public void ReportLevelEnd(bool completed, float score, IReadOnlyDictionary<string, object>? extraProperties) => throw new IOException("disk full");
    }
}
