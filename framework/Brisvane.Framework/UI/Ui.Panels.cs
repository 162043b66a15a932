using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework;

// Panels and the entrance animations panels are usually built from.
public static partial class Ui
{
    /// <summary>The veil behind a dimmed panel: the game shows through, darkened.</summary>
    public static readonly Color DimColor = new(0.05f, 0.06f, 0.16f, 0.5f);

    /// <summary>
    /// A panel covering its parent (usually the canvas). A dimmed panel darkens what lies behind it
    /// without catching the pointer. Panels start shown; the UI manager hides them as states change.
    /// </summary>
    public static T Panel<T>(World w, Transform parent, string name, bool dim = false) where T : UIPanel, new()
    {
        var o = Fill(w, parent, name);
        if (dim) Box(o, DimColor).RaycastTarget = false;
        return o.AddComponent<T>();
    }

    /// <summary>An animation group on the owner playing the given animations together.</summary>
    public static UIAnimationGroup Group(SceneObject owner, params UIAnimation[] animations)
    {
        var g = owner.AddComponent<UIAnimationGroup>();
        g.animations = animations;
        return g;
    }

    /// <summary>A group that pops the owner up to a scale and back (a bump when something counts).</summary>
    public static UIAnimationGroup PopGroup(SceneObject owner, float scale, float duration)
    {
        var s = owner.AddComponent<UI_Scale>();
        s.scaleVal = scale;
        s.tweenDuration = duration;
        s.tweenType = Ease.OutQuad;
        s.usePingPong = true;
        s.loopCount = 1;
        return Group(owner, s);
    }

    /// <summary>Grows the target from a little over half size to full size, overshooting a touch.</summary>
    public static UIAnimation PopIn(SceneObject target, float duration, float delay)
    {
        var s = target.AddComponent<UI_Scale>();
        s.useCustomInitialScale = true;
        s.initialScale = new Vector3(0.55f);
        s.scaleVal = 1f;
        s.tweenDuration = duration;
        s.delay = delay;
        s.tweenType = Ease.OutBack;
        return s;
    }

    /// <summary>Slides the target from a starting anchored position to its home, overshooting a touch.</summary>
    public static UIAnimation SlideIn(SceneObject target, Vector2 home, Vector2 from, float duration, float delay)
    {
        var m = target.AddComponent<UI_LocalMove>();
        m.useCustomInitialPosition = true;
        m.initialPosition = from;
        m.moveVal = new Vector3(home, 0f);
        m.TweenDuration = duration;
        m.delay = delay;
        m.TweenType = Ease.OutBack;
        m.loopCount = 1;
        return m;
    }

    public static UIAnimation FadeIn(TextLabel label, float duration) => Fade(label, 0f, 1f, duration, Ease.OutQuad);

    /// <summary>Fades a label's alpha; each play starts again from the first alpha.</summary>
    public static UI_Color Fade(TextLabel label, float fromAlpha, float toAlpha, float duration, Ease ease)
    {
        var c = label.SceneObject.AddComponent<UI_Color>();
        c.graphic = label;
        c.useCustomInitialColor = true;
        c.initialColor = label.Color.WithAlpha(fromAlpha);
        c.fromColor = label.Color.WithAlpha(fromAlpha);
        c.toColor = label.Color.WithAlpha(toAlpha);
        c.duration = duration;
        c.tweenType = ease;
        return c;
    }
}
