/// <summary>The base of the end panels.</summary>
public class EndUIPanel : BaseUIPanel
{
    public override void SetVisibility(bool isVisible) => base.SetVisibility(isVisible);
}
