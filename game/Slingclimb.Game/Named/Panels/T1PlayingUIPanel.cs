using Brisvane.Framework;

/// <summary>A plain playing panel.</summary>
public class T1PlayingUIPanel : T1BaseUIPanel
{
    public override void SetVisibility(bool isVisible) => base.SetVisibility(isVisible);
}
