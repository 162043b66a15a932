/// <summary>The panel shown while playing.</summary>
public class PlayingUIPanel : BaseUIPanel
{
    public override void SetVisibility(bool isVisible) => base.SetVisibility(isVisible);
}
