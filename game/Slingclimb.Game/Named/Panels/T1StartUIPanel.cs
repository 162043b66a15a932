using Brisvane.Framework;

/// <summary>A plain start panel.</summary>
public class T1StartUIPanel : T1BaseUIPanel
{
    public override void SetVisibility(bool isVisible) => base.SetVisibility(isVisible);
}
