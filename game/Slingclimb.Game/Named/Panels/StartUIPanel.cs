/// <summary>The start panel (level label and the pull-down hint).</summary>
public class StartUIPanel : BaseUIPanel
{
    public override void SetVisibility(bool isVisible) => base.SetVisibility(isVisible);
}
