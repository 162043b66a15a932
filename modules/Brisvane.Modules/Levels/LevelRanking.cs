using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// The rank thresholds of one level: each value is the least score that obtains a rank, in
/// ascending order. Converts scores to rank counts and to positions along a bar from 0 to the
/// last threshold. It sits beside the level's <see cref="Level"/>.
/// </summary>
public class LevelRanking : Behaviour
{
    [Authored] public float[] rankingValues = Array.Empty<float>();

    /// <summary>The array itself.</summary>
    public float[] RankingValues => rankingValues;

    /// <summary>The first threshold; 0 for a ranking without values.</summary>
    public float MinValue => rankingValues is { Length: > 0 } values ? values[0] : 0f;

    /// <summary>The last threshold; 0 for a ranking without values, which makes every ratio 0.</summary>
    public float MaxValue => rankingValues is { Length: > 0 } values ? values[^1] : 0f;

    /// <summary>Where a score sits on a bar running from 0 (not the first threshold) to the last threshold, clamped to 0..1.</summary>
    public float GetRatioFromValue(float value)
    {
        float max = MaxValue;
        if (max == 0f) return 0f;
        float ratio = (value - 0f) / (max - 0f);
        return float.IsNaN(ratio) ? 0f : Math.Clamp(ratio, 0f, 1f);
    }

    /// <summary>How many ranks a score obtains: the index of the first threshold above it, or the number of thresholds.</summary>
    public int GetRankIndexFromScore(float score)
    {
        var values = rankingValues ?? Array.Empty<float>();
        for (int i = 0; i < values.Length; i++)
            if (values[i] > score) return i;
        return values.Length;
    }

    /// <summary>True when the thresholds never decrease (equal neighbours are fine); an empty list passes. The authoring editor shows "Values must be sorted in ascending order." otherwise.</summary>
    public bool CheckRankValues()
    {
        var values = rankingValues;
        if (values is null || values.Length == 0) return true;
        for (int i = 1; i < values.Length; i++)
            if (values[i] < values[i - 1]) return false;
        return true;
    }
}
