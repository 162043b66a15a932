using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// The scene's score, a single number. Scorables register with it and change it; every write is
/// announced, before the gain or multiplier that caused it. A <see cref="Resetable"/> on the
/// manager's own object puts the score back to 0.
/// </summary>
public class ScoreManager : AutoRegisterManager<Scorable>
{
    // Eight times the smallest positive subnormal single: below this a gain counts as zero.
    private const float ZeroGain = 8f * float.Epsilon;

    /// <summary>Raised after a gain was added, with the gain.</summary>
    public event Action<ScoreManager, float>? onScoreAdded;

    /// <summary>Raised after a multiplier was applied, with the multiplier.</summary>
    public event Action<ScoreManager, float>? onScoreMultiplied;

    /// <summary>Raised on every write of <see cref="CurrentScore"/>, equal values included.</summary>
    public event Action<ScoreManager>? onScoreChanged;

    protected float currentScore;

    public float CurrentScore
    {
        get => currentScore;
        set
        {
            currentScore = value;
            onScoreChanged?.Invoke(this);
        }
    }

    public override void HandleCreate()
    {
        base.HandleCreate();
        var resetable = GetComponent<Resetable>();
        if (resetable is not null) resetable.onReset += OnReset;
    }

    /// <summary>Adds a gain (negative to lose points); a zero gain changes and raises nothing.</summary>
    public void AddScore(float scoreGain)
    {
        if (MathF.Abs(scoreGain) < ZeroGain) return;
        CurrentScore = currentScore + scoreGain;
        onScoreAdded?.Invoke(this, scoreGain);
    }

    /// <summary>Multiplies the score; 1 and 0 are applied like any other multiplier.</summary>
    public void MultiplyScore(float scoreMultiplier)
    {
        CurrentScore = currentScore * scoreMultiplier;
        onScoreMultiplied?.Invoke(this, scoreMultiplier);
    }

    /// <summary>The manager's resetable was reset: the score goes back to 0.</summary>
    public virtual void OnReset(Resetable resetable) => CurrentScore = 0f;
}
