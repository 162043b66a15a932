using Brisvane.Framework;

/// <summary>A plain end panel.</summary>
public class T1EndUIPanel : T1BaseUIPanel
{
    public override void SetVisibility(bool isVisible) => base.SetVisibility(isVisible);
}
