using Brisvane.Framework;

/// <summary>A plain lose panel.</summary>
public class T1LoseUIPanel : T1EndUIPanel
{
    public override void SetVisibility(bool isVisible) => base.SetVisibility(isVisible);
}
