/*
 * Win clears the won round and switches to the start state; OnExit then chooses the level to load.
 */
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;

/// <summary>Won: the next button calls <see cref="Win"/>; leaving loads the next level (the first again after the last).</summary>
public class WinGameState : WinGameStateBase
{
    [Authored] public LevelManager? levelManager;
    [Authored] public Sprite? starsNone;
    [Authored] public Image[] starsImages = Array.Empty<Image>();
    [Authored] public RandomNameAndFlag? rndflagandname;

    public void Win()
    {
        World.Destroy(Find("Game Characters(Clone)"));
        foreach (var image in starsImages)
            if (image is not null) image.Sprite = starsNone;
        GameInstance.GameflowMgr?.SwitchGameState<StartGameState>();
    }

    public override void OnEnter() => base.OnEnter();

    public override void OnExit()
    {
        base.OnExit();
        rndflagandname?.HandleStart();
        if (levelManager is null) return;
        // EndlessLevels may have appended a generated level on entering this state, so the last
        // level can still have a successor; only a false answer restarts at index 0.
        if (!levelManager.LoadNextLevel()) levelManager.LoadLevel(0);
    }
}
