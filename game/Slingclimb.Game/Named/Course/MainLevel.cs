using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;
using Slingclimb;

/// <summary>The game's level: turns the player's hip height into the level's progression (0 at the start height, 1 at "End").</summary>
public class MainLevel : Level
{
    public float i;
    public float endYPosition;
    public float playerYPositionAtStart;
    public SceneObject? player;
    public LevelManager? levelManager;
    private bool reportedNoSpan;

    public override void HandleStart()
    {
        levelManager = GameInstance.GetManager<LevelManager>();
        FindClimber();
    }

    public override void HandleFrame()
    {
        if (!player.IsPresent() && !FindClimber()) return;
        float span = endYPosition - playerYPositionAtStart;
        if (span == 0f)
        {
            // A finish at the start height leaves nothing to measure: progression stays, rather
            // than becoming a division by zero that no win test can read.
            if (!reportedNoSpan)
            {
                reportedNoSpan = true;
                Brisvane.Debug.LogWarning($"{Name}: the finish \"End\" is at the climber's start height {playerYPositionAtStart}; the level's progression is not updated.", this);
            }
            return;
        }
        i = (player!.Transform.Position.Y - playerYPositionAtStart) / span;
        var progression = levelManager?.CurrentLevel?.Progression;
        if (progression is not null) progression.Value = Math.Clamp(i, 0f, 1f);
    }

    private bool FindClimber()
    {
        var end = Find(SceneNames.End);
        var climber = Find(SceneNames.PlayerMesh);
        if (end is null || climber is null || climber.Transform.ChildCount == 0)
        {
            player = null;
            return false;
        }
        endYPosition = end.Transform.Position.Y;
        player = climber.Transform.GetChild(0).SceneObject;
        playerYPositionAtStart = player.Transform.Position.Y;
        return true;
    }
}
