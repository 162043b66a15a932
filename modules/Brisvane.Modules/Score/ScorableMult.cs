using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>Multiplies the score by a fixed multiplier when triggered.</summary>
public class ScorableMult : Scorable
{
    [Authored] public float scoreMultiplier = 1f;

    public float ScoreMultiplier => scoreMultiplier;

    public override void Trigger() => ManualTrigger(scoreMultiplier);

    /// <summary>Applies this multiplier instead of the configured one.</summary>
    public void ManualTrigger(float multiplier)
    {
        if (scoreMgr.IsPresent()) scoreMgr.MultiplyScore(multiplier);
    }
}
