using System.Globalization;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb.Session;

namespace Slingclimb.Screens;

/// <summary>
/// What the end panels say about the attempt: on a win, its time and the level's best time (the
/// saved best of a player's own run, else the best of this run); on a loss, how close the player
/// came to the finish.
/// </summary>
public sealed class AttemptStats : Behaviour
{
    [Authored] public TextLabel? winTime;
    [Authored] public TextLabel? loseDistance;

    /// <summary>The HUD's restart button: shown during an attempt, hidden on the end panels (which have their own).</summary>
    [Authored(Optional = true)] public SceneObject? restart;
    private readonly Dictionary<int, float> best = new();
    private float startedAt;

    /// <summary>The best time of each level won in this run, by level index.</summary>
    public IReadOnlyDictionary<int, float> BestTimes => best;

    public override void HandleStart()
    {
        var flow = GameInstance.GameflowMgr;
        if (flow is null) return;
        var playing = flow.GetGameState<PlayingGameState>();
        var win = flow.GetGameState<WinGameState>();
        var lose = flow.GetGameState<LoseGameState>();
        var start = flow.GetGameState<StartGameState>();
        if (start is not null) start.onEnter += () => ShowRestart(true);
        if (playing is not null) playing.onEnter += () => startedAt = Time.Time;
        if (win is not null) win.onEnter += Won;
        if (lose is not null) lose.onEnter += Lost;
    }

    private void ShowRestart(bool visible)
    {
        if (restart.IsPresent()) restart.SetActive(visible);
    }

    private void Won()
    {
        ShowRestart(false);
        var level = GameInstance.GetManager<LevelManager>()?.CurrentLevel;
        float time = GameInstance.GameflowMgr?.GetGameState<PlayingGameState>()?.AttemptTime is > 0f and var t ? t : Time.Time - startedAt;
        int index = level?.LevelIndex ?? 0;
        // The saved best (recorded after this, as the win state enters) counts as this run's too.
        if (SavedBest(level) is { } saved && (!best.TryGetValue(index, out float mine) || saved < mine)) best[index] = saved;
        bool record = !best.TryGetValue(index, out float was) || time < was;
        if (record) best[index] = time;
        if (winTime is null) return;
        var inv = CultureInfo.InvariantCulture;
        winTime.Text = record && was > 0f
            ? string.Create(inv, $"Time {time:F1} s  ·  new best! (was {was:F1} s)")
            : string.Create(inv, $"Time {time:F1} s  ·  best {best[index]:F1} s");
    }

    private static float? SavedBest(Level? level) => level is null ? null : ProgressKeeper.Current?.SavedBest(level);

    private void Lost()
    {
        ShowRestart(false);
        if (loseDistance is null) return;
        var level = GameInstance.GetManager<LevelManager>()?.CurrentLevel;
        var main = level as MainLevel;
        float progress = level?.Progression?.Value ?? 0f;
        float left = main is null ? 0f : MathF.Max(0f, (1f - progress) * (main.endYPosition - main.playerYPositionAtStart));
        loseDistance.Text = string.Create(CultureInfo.InvariantCulture, $"You got {progress * 100f:F0}% of the way: {left:F0} m to go");
    }
}
