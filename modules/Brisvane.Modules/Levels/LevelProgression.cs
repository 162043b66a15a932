using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// How far the player has got through a level, a fraction from 0 to 1, written by game code and
/// announced on every write. It sits beside the level's <see cref="Level"/>.
/// </summary>
public class LevelProgression : Behaviour
{
    private const string OutOfRangeMessage = "Value must be between 0 and 1.";

    /// <summary>Raised on every write of <see cref="Value"/> with the stored (clamped) value.</summary>
    public event Action<float>? onProgressionChanged;

    protected float value;

    /// <summary>The fraction; a write outside 0..1 is reported, clamped and stored, and raised even when unchanged.</summary>
    public float Value
    {
        get => value;
        set
        {
            Debug.Assert(value >= 0f && value <= 1f, OutOfRangeMessage, this);
            // NaN has no place on a bar: it counts as the start.
            float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            this.value = clamped;
            onProgressionChanged?.Invoke(clamped);
        }
    }
}
