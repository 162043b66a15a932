/*
 * Wins a started game while the level report either throws or carries a score that is not finite,
 * and checks that the win state and its panel still appear. The test swaps the analytics kit,
 * forces the score and the winning conditions by hand, then takes one step, in which the switch
 * and its report happen.
 */
using Brisvane.Engine;
using Brisvane.Modules;
using Slingclimb.Feedback;
using Slingclimb.Hosting;

namespace Slingclimb.Tests;

/// <summary>The level end report is sent inside the switch to the end state: nothing in it may stop the switch.</summary>
public sealed class AnalyticsFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each case, so each has its own folder, deleted once the game
    /// in the test body is disposed.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("reports-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private sealed class BrokenKit : IAnalyticsKit
    {
        public void ReportLevelStart(string? levelNumber) => throw new InvalidOperationException("kit down");

        public void ReportLevelEnd(bool completed, float score, string levelNumber, IReadOnlyDictionary<string, object>? extraProperties) =>
            throw new InvalidOperationException("kit down");

        public void ReportLevelEnd(bool completed, float score, IReadOnlyDictionary<string, object>? extraProperties) =>
            throw new InvalidOperationException("kit down");
    }

    [Theory]
    [InlineData("kit throws", 1f)]
    [InlineData("file kit", float.NaN)]
    [InlineData("file kit", float.PositiveInfinity)]
    public void A_won_attempt_shows_the_win_panel_whatever_the_report_meets(string kit, float score)
    {
        using var game = GameFixture.Started(1, GameFixture.Course(120f));
        // NaN and infinity have no form as JSON numbers, which makes them awkward scores for the
        // file kit.
        game.World.Analytics = kit == "kit throws" ? new BrokenKit() : new FileAnalyticsKit(Path.Combine(dir, "a.jsonl"));
        GameFixture.Launch(game);
        var p = game.Player!;
        var n = game.Rival!;
        // The score follows the stars each frame; hold it at the odd value by stopping its keeper.
        game.World.FindObjectOfType<StarScoreKeeper>()!.Enabled = false;
        GameInstanceScore(game).CurrentScore = score;
        // Level and rival are switched off so that neither acts during the step and disturbs the
        // values set by hand.
        game.Levels!.CurrentLevel!.Enabled = false;
        n.Enabled = false;
        game.Levels.CurrentLevel.Progression!.Value = 1f;
        p.stick = false;
        game.Step();

        Assert.IsType<WinGameState>(game.State);
        Assert.True(game.Scene!.Ui.WinPanel.SceneObject.ActiveInHierarchy);
    }

    private static ScoreManager GameInstanceScore(HeadlessGame game) => Brisvane.Framework.GameInstance.GetManager<ScoreManager>()!;
}
