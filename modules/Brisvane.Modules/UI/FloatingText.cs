using System.Globalization;
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// A short text that pops up, floats up and fades over the scene ("+1" where a star was taken),
/// then goes back to its pool. Make the template once with <see cref="CreateTemplate"/>, then
/// <see cref="ShowAtWorldPos"/> or <see cref="ShowAtScreenPos"/> whenever it is wanted: shown
/// again and again, a popup allocates nothing (use <see cref="Plus"/> for the "+N" texts).
/// </summary>
public class FloatingText : Behaviour
{
    [Authored] public TextLabel? label;

    /// <summary>How far it floats up, in reference pixels.</summary>
    [Authored] public float rise = 140f;

    /// <summary>How long it floats and fades, in seconds; it goes back to its pool just after.</summary>
    [Authored] public float duration = 0.85f;

    /// <summary>The scale it pops up from, to full size.</summary>
    [Authored] public float startScale = 0.6f;

    private static readonly string?[] pluses = new string?[1000], minuses = new string?[1000];

    private readonly Action startRise;
    private readonly Action<Color> fade;

    public FloatingText()
    {
        startRise = StartRise;
        fade = c => { if (label is not null) label.Color = c; };
    }

    /// <summary>
    /// A poolable popup template: a label of the given size and colour (outlined when an outline
    /// colour is given) that floats for <paramref name="duration"/> seconds and then goes back to its pool.
    /// </summary>
    public static Poolable CreateTemplate(World world, string name, float fontSize, Color color, Color? outline = null, float duration = 0.85f)
    {
        ArgumentNullException.ThrowIfNull(world);
        var t = world.CreateTemplate(name, ui: true);
        t.RectTransform!.Layout(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero, new Vector2(fontSize * 5f, fontSize * 1.4f));
        var text = t.AddComponent<TextLabel>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Bold = true;
        text.RaycastTarget = false;
        if (outline is { } o)
        {
            text.OutlineWidth = MathF.Max(2f, fontSize / 10f);
            text.OutlineColor = o;
        }
        var poolable = t.AddComponent<Poolable>();
        var popup = t.AddComponent<FloatingText>();
        popup.label = text;
        popup.duration = duration;
        t.AddComponent<Lifetime>().duration = duration + 0.05f;
        return poolable;
    }

    /// <summary>A popup from the pool over a world point, saying <paramref name="text"/>; null without a pool or a template.</summary>
    public static FloatingText? ShowAtWorldPos(PrefabPoolManager? pool, Poolable? template, Vector3 worldPosition, string text) =>
        Say(pool.IsPresent() ? pool.InstantiateUIElementAtWorldPos(template, worldPosition, UIUtility.AnchorPoint.Center) : Missing(template), text);

    /// <summary>A popup from the pool at a screen point (pixels, from the bottom left), saying <paramref name="text"/>.</summary>
    public static FloatingText? ShowAtScreenPos(PrefabPoolManager? pool, Poolable? template, Vector2 screenPosition, string text) =>
        Say(pool.IsPresent() ? pool.InstantiateUIElementAtScreenPos(template, screenPosition, UIUtility.AnchorPoint.Center) : Missing(template), text);

    /// <summary>"+N" (or "-N"); the texts from -999 to 999 are made once and kept.</summary>
    public static string Plus(int amount)
    {
        if (amount <= -1000 || amount >= 1000) return (amount > 0 ? "+" : "") + amount.ToString(CultureInfo.InvariantCulture);
        int i = Math.Abs(amount);
        return amount < 0
            ? minuses[i] ??= "-" + i.ToString(CultureInfo.InvariantCulture)
            : pluses[i] ??= "+" + i.ToString(CultureInfo.InvariantCulture);
    }

    private static Poolable? Missing(Poolable? template)
    {
        Brisvane.Debug.LogError($"A floating text{(template is null ? "" : " " + template.Name)} needs the scene's PrefabPoolManager; nothing is shown.");
        return null;
    }

    private static FloatingText? Say(Poolable? instance, string text)
    {
        if (instance is null) return null;
        var popup = instance.GetComponent<FloatingText>();
        if (popup is null)
        {
            Brisvane.Debug.LogError($"{instance.Name} has no FloatingText; it is shown as it is.", instance);
            return null;
        }
        if (popup.label is not null) popup.label.Text = text;
        return popup;
    }

    public override void HandleEnable()
    {
        Transform.LocalScale = new Vector3(startScale);
        if (label is not null) label.Color = label.Color.WithAlpha(1f);
        // The pool hands it out before it is moved to where it shows: the rise starts from there, next frame.
        Tweens.DelayedCall(SceneObject, 0f, startRise).ReturnWhenStopped();
    }

    // Back in its pool: nothing of an earlier rise carries on.
    public override void HandleDisable() => Tweens.CancelAllFor(SceneObject);

    private void StartRise()
    {
        Tweens.MoveLocalY(SceneObject, Transform.LocalPosition.Y + rise, duration).SetEase(Ease.OutCubic).ReturnWhenStopped();
        if (label is not null)
        {
            var c = label.Color;
            Tweens.Value(SceneObject, c.WithAlpha(1f), c.WithAlpha(0f), duration, fade).SetEase(Ease.InQuad).ReturnWhenStopped();
        }
        Tweens.ScaleLocal(SceneObject, Vector3.One, 0.25f).SetEase(Ease.OutBack).ReturnWhenStopped();
    }
}
