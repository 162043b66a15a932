using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>Adds a fixed gain to the score when triggered; a negative gain loses points.</summary>
public class ScorableAdd : Scorable
{
    [Authored] public float scoreGain = 1f;

    public float ScoreGain => scoreGain;

    public override void Trigger() => ManualTrigger(scoreGain);

    /// <summary>Adds these points instead of the configured gain.</summary>
    public void ManualTrigger(float points)
    {
        if (scoreMgr.IsPresent()) scoreMgr.AddScore(points);
    }
}
