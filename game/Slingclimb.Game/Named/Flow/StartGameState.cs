using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb.Climbing;

/// <summary>
/// The start of an attempt: fresh climbers from the characters template, the star count at 0, a
/// new rival name and flag, the camera following. The first press starts playing.
/// </summary>
public class StartGameState : StartGameStateBase
{
    [Authored] public SceneObject? characters;
    [Authored] public RandomNameAndFlag? rndFlagAndName;

    public override void OnEnter()
    {
        base.OnEnter();
        Player.starsCount = 0;
        rndFlagAndName?.HandleStart();
        if (characters is null) Brisvane.Debug.LogError("StartGameState: the characters template is not set; no climbers this attempt.", this);
        else World.Instantiate(characters, characters.Transform.Position, characters.Transform.Rotation);
        var follow = World.Rendering.MainCamera?.GetComponent<CameraFollow>();
        if (follow is not null) follow.Enabled = true;
    }

    public override void HandleFrame()
    {
        if (ClimbPointer.Of(World).Down) GameInstance.GameflowMgr?.SwitchGameState<PlayingGameState>();
    }
}
