using System.Numerics;
using Brisvane.Engine;

/// <summary>A looping pulse: scales the object to <see cref="scale"/> and back, without end.</summary>
public class ScaleAnim : Behaviour
{
    [Authored] public float duration = 1f;
    [Authored] public float scale = 1.3f;
    [Authored] public Ease tweenType = Ease.Linear;

    public override void HandleStart() => TweenLaunch();

    /// <summary>Starts a further, identical pulse (the running one goes on). No handle is kept.</summary>
    public void TweenLaunch() =>
        Tweens.ScaleLocal(SceneObject, new Vector3(scale, scale, scale), duration).SetEase(tweenType).SetPingPong(0).ReturnWhenStopped();
}
