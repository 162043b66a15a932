using System.Globalization;
using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// Shows the score as a whole number (halves go to the even neighbour) and plays a feedback
/// animation on every change, unless it is still playing from the previous one.
/// </summary>
[RequireManager(typeof(ScoreManager))]
public class ScoreUI : Behaviour
{
    [Authored(Optional = true)] public TextLabel? text;
    [Authored(Optional = true)] public UIAnimationGroup? onGainedScoreAnimation;

    protected TextLabel? Text => text;

    // The texts of the small whole scores, made once for every score label, so that a change of
    // score in play builds no string.
    private const int ReadyTexts = 100;
    private static readonly string[] readyTexts = MakeReadyTexts();

    // An explicit type initializer: the texts are made with the first label (with the scene),
    // not at the first change of score.
    static ScoreUI() { }

    private static string[] MakeReadyTexts()
    {
        var texts = new string[ReadyTexts];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    public override void HandleCreate()
    {
        var scoreMgr = GameInstance.GetManager<ScoreManager>();
        if (scoreMgr is not null) scoreMgr.onScoreChanged += OnScoreChanged;
        else Debug.LogError($"{nameof(ScoreUI)} on {Name} found no ScoreManager in the scene; it shows no score.", this);
    }

    private void OnScoreChanged(ScoreManager scoreMgr)
    {
        if (text.IsPresent()) text.Text = FormatScore(scoreMgr.CurrentScore);
        if (onGainedScoreAnimation.IsPresent() && !onGainedScoreAnimation.IsPlayingAnimation) onGainedScoreAnimation.PlayAnimation();
    }

    /// <summary>The nearest whole number in decimal digits, halves to even; never "-0".</summary>
    private static string FormatScore(float score)
    {
        double rounded = Math.Round((double)score, MidpointRounding.ToEven);
        if (rounded == 0d) rounded = 0d; // drops the sign of -0
        if (double.IsNaN(rounded) || double.IsInfinity(rounded)) return rounded.ToString(CultureInfo.InvariantCulture);
        if (rounded >= 0d && rounded < ReadyTexts) return readyTexts[(int)rounded];
        return rounded.ToString("F0", CultureInfo.InvariantCulture);
    }
}
