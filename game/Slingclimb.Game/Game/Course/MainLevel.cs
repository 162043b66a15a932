/*
 * Measures the climb each frame as a fraction of the way from the climber's height when found to
 * "End", and looks the climber up again once the one it holds is gone.
 */
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;

/// <summary>The game's level: turns the player's hip height into the level's progression (0 at the start height, 1 at "End").</summary>
public class MainLevel : Level
{
    public float i;
    public float endYPosition;
    public float playerYPositionAtStart;
    public SceneObject? player;
    public LevelManager? levelManager;

    public override void HandleStart()
    {
        levelManager = GameInstance.GetManager<LevelManager>();
        FindClimber();
    }

    public override void HandleFrame()
    {
        if (!player.IsPresent() && !FindClimber()) return;
        // Not clamped here, so it drops below 0 under the start height; with start 0, end 120 and
        // hips at 30 it is 0.25.
        i = (player!.Transform.Position.Y - playerYPositionAtStart) / (endYPosition - playerYPositionAtStart);
        var progression = levelManager?.CurrentLevel?.Progression;
        if (progression is not null) progression.Value = Math.Clamp(i, 0f, 1f);
    }

    private bool FindClimber()
    {
        var end = Find("End");
        var climber = Find("PlayerMesh");
        if (end is null || climber is null || climber.Transform.ChildCount == 0)
        {
            // A null player makes HandleFrame search again on the next frame.
            player = null;
            return false;
        }
        endYPosition = end.Transform.Position.Y;
        player = climber.Transform.GetChild(0).SceneObject;
        // Taken when the climber is found, so each new one is measured from its own height.
        playerYPositionAtStart = player.Transform.Position.Y;
        return true;
    }
}
