using Brisvane.Framework;

/// <summary>A plain win panel.</summary>
public class T1WinUIPanel : T1EndUIPanel
{
    public override void SetVisibility(bool isVisible) => base.SetVisibility(isVisible);
}
