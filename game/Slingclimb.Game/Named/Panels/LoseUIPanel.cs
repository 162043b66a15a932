/// <summary>The lose panel (retry).</summary>
public class LoseUIPanel : EndUIPanel
{
    public override void SetVisibility(bool isVisible) => base.SetVisibility(isVisible);
}
