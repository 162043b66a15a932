using Brisvane.Framework;

/// <summary>A plain panel that only shows and hides.</summary>
public class T1BaseUIPanel : UIPanel
{
    public override void SetVisibility(bool isVisible) => base.SetVisibility(isVisible);
}
