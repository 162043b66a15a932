/*
 * Keeps a number within a range and draws it by laying out an optional fill and handle. Writes to
 * the value, either bound or the rounding switch go through the Value setter, which clamps,
 * stores, redraws, then raises the change event. Direction and rectangle changes only redraw.
 * HandleCreate applies the same clamp to the authored value without raising the event.
 */
using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// A bar with a value between a minimum and a maximum; the value is always clamped to that
/// range. The fill rectangle (and the handle) follow the value.
/// </summary>
[StartupPriority(EnginePriority.UI)]
public sealed class Slider : Behaviour
{
    [Authored] private float minValue;
    [Authored] private float maxValue = 1f;
    [Authored] private float value;
    [Authored] private bool wholeNumbers;
    [Authored(Optional = true)] private RectTransform? fillRect;
    [Authored(Optional = true)] private RectTransform? handleRect;
    [Authored] private SliderDirection direction = SliderDirection.LeftToRight;

    public event Action<float>? onValueChanged;

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            // Reassigning the current value applies the new rounding at once, and raises the event
            // if the number changes.
            Value = this.value;
        }
    }

    public float MinValue
    {
        get => minValue;
        set
        {
            if (!SettingCheck.Finite(value, this, nameof(MinValue))) return;
            minValue = value;
            // The stored value is clamped again: with value 2, raising the minimum to 5 moves it
            // to 5 and notifies listeners.
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (!SettingCheck.Finite(value, this, nameof(MaxValue))) return;
            maxValue = value;
            Value = this.value;
        }
    }

    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            // Compared after clamping, so pushing past a bound the value already sits on raises no
            // event.
            bool changed = v != this.value;
            this.value = v;
            UpdateVisuals();
            // Raised last, so a handler reads the new value and finds the rectangles already laid
            // out.
            if (changed) onValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MathUtil.InverseLerp(minValue, maxValue, value);
        // The fraction is limited to 0..1 before mapping: in a range of 10 to 20, 0.25 gives 12.5,
        // before any whole-number rounding.
        set => Value = MathUtil.LerpUnclamped(minValue, maxValue, MathUtil.Clamp01(value));
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }

    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    public override void HandleCreate()
    {
        value = Clamp(value);
        UpdateVisuals();
    }

    private float Clamp(float v)
    {
        // NaN would pass through Math.Clamp unchanged, so it becomes the minimum here.
        if (float.IsNaN(v)) v = minValue;
        // Math.Clamp throws when its low bound exceeds its high one, so bounds given in reverse
        // are ordered first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even neighbour: 2.5 gives 2, 3.5 gives 4.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillRect is not null)
        {
            // At n = 0.25, left to right spans x from 0 to 0.25, and right to left from 0.75 to 1.
            var (min, max) = direction switch
            {
                SliderDirection.LeftToRight => (Vector2.Zero, new Vector2(n, 1f)),
                SliderDirection.RightToLeft => (new Vector2(1f - n, 0f), Vector2.One),
                SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1f, n)),
                _ => (new Vector2(0f, 1f - n), Vector2.One),
            };
            fillRect.Layout(min, max, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        }
        if (handleRect is not null)
        {
            Vector2 size = handleRect.Size;
            // Unlike the fill, min and max coincide along the sliding axis, so the handle's own
            // size is passed for that axis below.
            var (min, max) = direction switch
            {
                SliderDirection.LeftToRight => (new Vector2(n, 0f), new Vector2(n, 1f)),
                SliderDirection.RightToLeft => (new Vector2(1f - n, 0f), new Vector2(1f - n, 1f)),
                SliderDirection.BottomToTop => (new Vector2(0f, n), new Vector2(1f, n)),
                _ => (new Vector2(0f, 1f - n), new Vector2(1f, 1f - n)),
            };
            bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
            handleRect.Layout(min, max, new Vector2(0.5f), Vector2.Zero,
                horizontal ? new Vector2(size.X, 0f) : new Vector2(0f, size.Y));
        }
    }
}
