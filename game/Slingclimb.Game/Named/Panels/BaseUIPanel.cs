using Brisvane.Framework;

/// <summary>A panel that replays its entrance animation group each time it is shown and cancels it when hidden.</summary>
public class BaseUIPanel : AnimatedUIPanel
{
    public override void SetVisibility(bool isVisible) => base.SetVisibility(isVisible);
}
