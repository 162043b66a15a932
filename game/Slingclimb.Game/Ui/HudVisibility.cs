using Brisvane.Engine;
using Brisvane.Framework;

namespace Slingclimb.Screens;

/// <summary>
/// Hides the HUD on the title screen and shows it from the start of an attempt on. The HUD is
/// authored active so its bars and labels are created with the scene and hear the first level load;
/// it is shown again as the start state is entered, before the climbers look for their bars.
/// </summary>
public sealed class HudVisibility : Behaviour
{
    [Authored] public SceneObject? hud;

    public override void HandleStart()
    {
        var flow = GameInstance.GameflowMgr;
        if (flow is null || hud is null) return;
        var title = flow.GetGameState<TitleScreenGameState>();
        var start = flow.GetGameState<StartGameState>();
        if (title is not null) title.onEnter += () => hud.SetActive(false);
        if (start is not null) start.onEnter += () => hud.SetActive(true);
        hud.SetActive(flow.CurrentState is not TitleScreenGameState);
    }
}
