using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>The scene's UI manager: it owns the main canvas and shows one panel at a time.</summary>
[StartupPriority(-85)]
public class UIManager : Controller
{
    protected Canvas? mainCanvas;
    protected UIPanel? currentPanel;

    public Canvas? MainCanvas => mainCanvas;

    /// <summary>The panel shown last, or null.</summary>
    public UIPanel? CurrentPanel => currentPanel;

    public override void HandleCreate()
    {
        base.HandleCreate();
        mainCanvas = GetComponent<Canvas>();
    }

    /// <summary>Hides the current panel and shows this one (null shows none). Dropped while the manager is disabled or inactive.</summary>
    public void ShowPanel(UIPanel? panel)
    {
        if (!Enabled || !IsAlive || !SceneObject.ActiveInHierarchy) return;
        if (panel == currentPanel) return;
        if (currentPanel.IsPresent()) currentPanel.SetVisibility(false);
        currentPanel = panel;
        if (panel.IsPresent()) panel.SetVisibility(true);
    }
}
