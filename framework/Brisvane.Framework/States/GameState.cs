using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>A state of a scene's game flow that shows its panel through the UI manager when entered.</summary>
public class GameState : State
{
    [Authored(Optional = true)] public UIPanel? uiPanel;

    public override void HandleCreate()
    {
        base.HandleCreate();
        if (uiPanel.IsPresent()) uiPanel.SceneObject.SetActive(false);
    }

    /// <summary>Enables the state, raises its enter event, then shows its panel (none hides the current one).</summary>
    public override void OnEnter()
    {
        base.OnEnter();
        var ui = GameInstance.GameflowMgr?.UIManager;
        Debug.Assert(ui.IsPresent(), $"Game state {Name} was entered without a registered gameflow manager with a UI manager", this);
        if (ui.IsPresent()) ui.ShowPanel(uiPanel);
    }
}
