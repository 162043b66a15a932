/*
 * Checks how score changes reach listeners, the label, its feedback animation and the scorable
 * pickups. Build loads a scene in which the ScoreManager shares its object with a Resetable and a
 * ScoreUI links the label to a NotingAnimation. That animation and the score listeners write to
 * one journal, so tests clear it after their setup and filter out "feedback" where only score
 * events matter.
 */
using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules.Tests;

public class ScoreTests : IDisposable
{
    private readonly GameScene scene = new();
    private readonly Journal journal = new();
    private ScoreManager score = null!;
    private Resetable managerResetable = null!;
    private TextLabel label = null!;
    private UIAnimationGroup feedback = null!;

    public void Dispose() => scene.Dispose();

    /// <summary>Notes each play; runs for one second.</summary>
    public class NotingAnimation : UIAnimation
    {
        [Authored] public Journal? journal;

        public override UIAnimation? PlayAnimation()
        {
            journal?.Add("feedback");
            // An empty call one second away keeps the animation busy for that long, which is what
            // makes the "not restarted while it plays" case observable.
            AddTween(Tweens.DelayedCall(SceneObject, 1f, () => { }));
            return this;
        }
    }

    /// <summary>
    /// Extra objects are added inside the load, whereas the journal's score listeners are attached
    /// after it. They therefore run behind the ScoreUI's own subscription, and "feedback" comes
    /// before "changed".
    /// </summary>
    private void Build(Action<GameScene>? extra = null)
    {
        scene.Load(s =>
        {
            score = s.AddManager<ScoreManager>();
            s.AddManager<ResetableManager>();
            managerResetable = score.SceneObject.AddComponent<Resetable>();

            var ui = s.UIObject("Score");
            label = ui.AddComponent<TextLabel>();
            label.Text = "authored";
            var animation = ui.AddComponent<NotingAnimation>();
            animation.journal = journal;
            feedback = ui.AddComponent<UIAnimationGroup>();
            feedback.animations = new UIAnimation[] { animation };
            var scoreUI = ui.AddComponent<ScoreUI>();
            scoreUI.text = label;
            scoreUI.onGainedScoreAnimation = feedback;
            extra?.Invoke(s);
        });
        score.onScoreChanged += m => journal.Add($"changed:{m.CurrentScore}");
        score.onScoreAdded += (m, gain) => journal.Add($"added:{gain}@{m.CurrentScore}");
        score.onScoreMultiplied += (m, factor) => journal.Add($"multiplied:{factor}@{m.CurrentScore}");
    }

    [Fact]
    public void A_zero_gain_raises_nothing_and_a_negative_one_is_changed_then_added()
    {
        Build();
        score.AddScore(3f);
        journal.Clear();

        score.AddScore(0f);
        // A few multiples of the smallest float are not exactly zero, yet must count as a zero
        // gain and raise nothing.
        score.AddScore(float.Epsilon * 7f);
        Assert.Empty(journal);

        // From 3 the score drops to -2. The added event carries the gain (-5) and already sees the
        // new score.
        score.AddScore(-5f);
        Assert.Equal(new[] { "changed:-2", "added:-5@-2" }, journal.Where(e => e != "feedback"));
    }

    /// <summary>
    /// The factor 1 row leaves the score at 6 and still expects both events, unlike a zero gain in
    /// AddScore.
    /// </summary>
    [Theory]
    [InlineData(1f, 6f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, -3f)]
    public void Multiplying_always_raises_changed_then_multiplied(float factor, float expected)
    {
        Build();
        score.CurrentScore = 6f;
        // Setting CurrentScore raises events of its own; they are dropped here so that only the
        // multiplication is compared.
        journal.Clear();

        score.MultiplyScore(factor);

        Assert.Equal(expected, score.CurrentScore);
        Assert.Equal(new[] { $"changed:{expected}", $"multiplied:{factor}@{expected}" }, journal.Where(e => e != "feedback"));
    }

    /// <summary>
    /// The pair 2.5 to "2" and 3.5 to "4" tells rounding to even from rounding up, and -0.4 must
    /// show "0" without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(-1.5f, "-2")]
    [InlineData(-0.4f, "0")]
    [InlineData(1234.6f, "1235")]
    public void The_label_shows_the_nearest_whole_number_with_halves_to_even(float value, string shown)
    {
        Build();
        // Loading alone leaves the authored text in place; the label is first written when the
        // score changes.
        Assert.Equal("authored", label.Text);

        score.CurrentScore = value;

        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void Feedback_plays_on_every_change_but_is_not_restarted_while_it_plays()
    {
        Build();

        score.AddScore(1f);
        score.AddScore(1f);
        Assert.Single(journal, "feedback");

        // Outlasts the one-second animation, so the next change can play it again.
        scene.RunFor(1.2f);
        score.AddScore(-1f);
        Assert.Equal(2, journal.Count(e => e == "feedback"));
    }

    [Fact]
    public void Resetting_the_manager_object_zeroes_the_score_raising_changed_only()
    {
        Build();
        score.AddScore(9f);
        // Without this wait the feedback for the 9 points would still be playing, and the reset
        // could not add the "feedback" entry expected below.
        scene.RunFor(1.2f);
        journal.Clear();

        managerResetable.OnReset();

        Assert.Equal(0f, score.CurrentScore);
        // The label subscribed at creation, before this test's listener.
        Assert.Equal(new[] { "feedback", "changed:0" }, journal);
        Assert.Equal("0", label.Text);
    }

    [Fact]
    public void Scorables_register_while_they_live_and_apply_their_gain_or_multiplier()
    {
        ScorableAdd add = null!;
        ScorableMult mult = null!;
        Build(s =>
        {
            var holder = s.Object("Pickups");
            add = holder.AddComponent<ScorableAdd>();
            add.scoreGain = 2f;
            mult = holder.AddComponent<ScorableMult>();
            mult.scoreMultiplier = 3f;
        });
        Assert.Same(score, add.ScoreMgr);
        Assert.Equal(new Scorable[] { add, mult }, score.RegisteredElements);

        // The components' own values apply first: 0 + 2 = 2, then 2 * 3 = 6. ManualTrigger uses
        // its argument instead: 6 + 7 = 13, then 13 * 0.5 = 6.5.
        add.Trigger();
        mult.Trigger();
        Assert.Equal(6f, score.CurrentScore);
        add.ManualTrigger(7f);
        mult.ManualTrigger(0.5f);
        Assert.Equal(6.5f, score.CurrentScore);

        // Both scorables sit on the same object, so destroying it through one of them empties the
        // registry of both.
        scene.World.Destroy(add.SceneObject);
        scene.Step();
        Assert.Empty(score.RegisteredElements);
    }

    [Fact]
    public void Without_a_score_manager_scorables_do_nothing()
    {
        ScorableAdd add = null!;
        scene.Load(s => add = s.Object("Pickup").AddComponent<ScorableAdd>());

        // The scene was loaded without a ScoreManager, so ScoreMgr stays null and both triggers
        // must return without throwing.
        add.Trigger();
        add.ManualTrigger(3f);

        Assert.Null(add.ScoreMgr);
    }
}
