using Brisvane.Engine;
using Brisvane.Framework;
using Slingclimb;

/// <summary>
/// The start of an attempt: fresh climbers from the characters template, the star count at 0, a
/// new rival name and flag, the camera following. Nothing races yet: the rival hangs until the
/// player's first launch, which starts playing (and the rival) for both at one moment.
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

    private Player? player;

    public override void HandleFrame()
    {
        if (!player.IsPresent()) player = Find(SceneNames.PlayerMesh)?.GetComponent<Player>();
        // Launched: the slingshot has let the climber go.
        if (player is { stick: true, end: false }) GameInstance.GameflowMgr?.SwitchGameState<PlayingGameState>();
    }
}
