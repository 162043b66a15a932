using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>Does nothing on screen and completes after a delay: a pause inside a group or a chain.</summary>
public class UI_DelayedCall : UIAnimation
{
    private static readonly Action Nothing = static () => { };

    [Authored] public float delay = 2f;

    public override UIAnimation? PlayAnimation()
    {
        AddTween(Tweens.DelayedCall(SceneObject, delay, Nothing));
        return this;
    }
}
