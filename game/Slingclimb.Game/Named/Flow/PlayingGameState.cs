using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb;

/// <summary>
/// Playing: every frame, a win when the level's progression is exactly 1 while the climber hangs,
/// then a loss when the rival's bar is exactly 1 while the rival has let go. Either freezes both.
/// </summary>
public class PlayingGameState : PlayingGameStateBase
{
    [Authored] public LevelManager? levelManager;
    public Player? player;
    public Nemesis? nemesis;

    /// <summary>Game time when the attempt began (a pause does not count: time stands still then).</summary>
    public float startedAt;

    /// <summary>Seconds from the first launch (the start of the race) to the end of the attempt.</summary>
    public float AttemptTime { get; private set; }

    public override void OnEnter()
    {
        base.OnEnter();
        startedAt = Time.Time;
        AttemptTime = 0f;
        // The race starts for both at once: the rival has waited for this launch.
        if (!nemesis.IsPresent()) nemesis = Find(SceneNames.Nemesis)?.GetComponent<Nemesis>();
        if (nemesis is null) return;
        if (levelManager?.CurrentLevel?.GetComponent<Slingclimb.Levels.LevelInfo>() is { } level) nemesis.hangFrom = level.rivalHang;
        nemesis.StartRace();
    }

    public override void HandleFrame()
    {
        if (!player.IsPresent()) player = Find(SceneNames.PlayerMesh)?.GetComponent<Player>();
        if (!nemesis.IsPresent()) nemesis = Find(SceneNames.Nemesis)?.GetComponent<Nemesis>();
        if (player is null || nemesis is null) return;

        var progression = levelManager?.CurrentLevel?.Progression;
        if (progression is not null && progression.Value == 1f && !player.stick)
        {
            Finish();
            GameInstance.GameflowMgr?.SwitchGameState<WinGameState>();
        }
        if (nemesis.slider is not null && nemesis.slider.Value == 1f && !nemesis.stick)
        {
            Finish();
            GameInstance.GameflowMgr?.SwitchGameState<LoseGameState>();
        }
    }

    /// <summary>
    /// Starts the attempt again, the way a retry does: the climbers go, the same level is rebuilt
    /// where it was, and the flow returns to the start state. Only while playing.
    /// </summary>
    public void Restart()
    {
        var flow = GameInstance.GameflowMgr;
        if (flow is null || flow.CurrentState != this) return;
        if (player.IsPresent()) player.end = true;
        if (nemesis.IsPresent()) nemesis.end = true;
        World.Destroy(Find(SceneNames.CharactersCopy));
        levelManager?.ReloadLevel(true);
        flow.SwitchGameState<StartGameState>();
    }

    private void Finish()
    {
        AttemptTime = Time.Time - startedAt;
        player!.end = true;
        player.Stick();
        nemesis!.end = true;
        nemesis.Stick();
    }
}
