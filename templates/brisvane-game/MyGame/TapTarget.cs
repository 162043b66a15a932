/*
 * Turns pointer presses into points while the playing state is enabled, and animates the target
 * every frame whatever the state. The label is not written on a tap: it follows the score
 * manager's change event, held only between enable and disable.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Modules;

namespace MyGame;

/// <summary>The thing to tap: each press while playing scores a point and bumps it; the label shows the score.</summary>
public class TapTarget : Behaviour
{
    [Authored] public ScoreManager? scoreManager;
    [Authored] public TextLabel? scoreLabel;
    [Authored] public PlayingState? playing;

    private float bump;

    public override void HandleEnable()
    {
        if (scoreManager is not null) scoreManager.onScoreChanged += ShowScore;
    }

    public override void HandleDisable()
    {
        if (scoreManager is not null) scoreManager.onScoreChanged -= ShowScore;
    }

    public override void HandleFrame()
    {
        if (playing is { Enabled: true } && World.Input.GetPointerDown())
        {
            scoreManager?.AddScore(1f);
            bump = 1f;
            // Must follow AddScore, because Scored compares the current score with the level's
            // goal.
            playing.Scored();
        }
        // Falls by 6 a second, so a tap's swell from 1 to 1.25 times the size is gone in a sixth
        // of a second.
        bump = MathF.Max(0f, bump - World.Time.DeltaTime * 6f);
        Transform.LocalScale = new Vector3(1f + 0.25f * bump);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, World.Time.Time * 0.8f);
    }

    private void ShowScore(ScoreManager score)
    {
        if (scoreLabel is not null) scoreLabel.Text = score.CurrentScore.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
