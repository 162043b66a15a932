/*
 * Tests the ranking thresholds of a level and the bar that shows them as markers along a slider.
 * Some tests call LevelRanking directly on a template, without loading a scene. The others use
 * Build, which connects levels, score, slider and markers. A score change then moves the slider
 * and plays marker animations, and loading a level rebinds the bar to that level's thresholds.
 * Each marker's animation and group write to one journal, so plays, completions and resets can be
 * compared in order.
 */
using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules.Tests;

public class LevelRankingTests : IDisposable
{
    private readonly GameScene scene = new();
    private readonly Journal journal = new();
    private LevelManager levels = null!;
    private ScoreManager score = null!;
    private Slider slider = null!;
    private SceneObject bar = null!;
    /// <summary>
    /// Filled by Build in bar order, so index i is the marker named "M" + i.
    /// </summary>
    private readonly List<LevelRankingBarElementUI> markers = new();

    public void Dispose() => scene.Dispose();

    /// <summary>An animation that notes its plays, resets and completions; it finishes only when cancelled.</summary>
    public class NotingAnimation : UIAnimation
    {
        [Authored] public Journal? journal;

        public override UIAnimation? PlayAnimation()
        {
            journal?.Add($"play:{Name}");
            // The delay is far longer than a test lasts, so the animation is still running when a
            // new level cancels it. Registering it as a tween is what gives the cancellation
            // something to end.
            AddTween(Tweens.DelayedCall(SceneObject, 1000f, () => { }));
            return this;
        }

        public override void ResetState() => journal?.Add($"reset:{Name}");
    }

    /// <summary>Level templates with the given thresholds (null: no ranking), a bar of 300 units and the given number of 20-unit markers.</summary>
    private void Build(int markerCount, params float[]?[] thresholds)
    {
        var prefabs = new Level?[thresholds.Length];
        for (int i = 0; i < thresholds.Length; i++)
        {
            var template = scene.Template("L" + i);
            prefabs[i] = template.AddComponent<Level>();
            prefabs[i]!.levelIndex = i;
            // A null entry creates a level without the component, while an empty array creates a
            // ranking that has no thresholds. The bar has to cope with both.
            if (thresholds[i] is { } values) template.AddComponent<LevelRanking>().rankingValues = values;
        }

        scene.Load(s =>
        {
            levels = s.AddManager<LevelManager>(m => m.levelPrefabs = prefabs);
            score = s.AddManager<ScoreManager>();
            bar = s.UIObject("RankingBar");
            bar.RectTransform!.SetSize(300f, 40f);
            slider = bar.AddComponent<Slider>();
            for (int i = 0; i < markerCount; i++)
            {
                var markerObject = s.UIObject("M" + i, bar.Transform);
                markerObject.RectTransform!.SetSize(20f, 20f);
                var animation = markerObject.AddComponent<NotingAnimation>();
                animation.journal = journal;
                var group = markerObject.AddComponent<UIAnimationGroup>();
                group.animations = new UIAnimation[] { animation };
                // Attached to the group and not to the animation, so the journal shows when the
                // group as a whole reports completion.
                group.AddOnComplete(() => journal.Add($"complete:{markerObject.Name}"));
                var marker = markerObject.AddComponent<LevelRankingBarElementUI>();
                marker.getAnimation = group;
                markers.Add(marker);
            }
            var barUI = bar.AddComponent<LevelRankingBarUI>();
            barUI.slider = slider;
            // The order of this array decides which threshold a marker stands for and the order in
            // which markers play.
            barUI.rankingElements = markers.ToArray();
        });
    }

    /// <summary>
    /// Leaves out the reset and completion entries, which loading a level can add as well.
    /// </summary>
    private List<string> Plays() => journal.Where(e => e.StartsWith("play:")).ToList();

    /// <summary>
    /// A threshold counts as soon as the score equals it, so 10 already gives 1. A score of 25 has
    /// passed 10 and 20 and gives 2, and past the last threshold the result stays at the number of
    /// thresholds.
    /// </summary>
    [Theory]
    [InlineData(5f, 0)]
    [InlineData(10f, 1)]
    [InlineData(25f, 2)]
    [InlineData(30f, 3)]
    [InlineData(100f, 3)]
    public void Rank_index_counts_the_thresholds_reached(float value, int expected)
    {
        var ranking = scene.Template("R").AddComponent<LevelRanking>();
        ranking.rankingValues = new[] { 10f, 20f, 30f };
        Assert.Equal(expected, ranking.GetRankIndexFromScore(value));
    }

    /// <summary>
    /// The ratio is measured from 0 and not from the first threshold: 10 of 100 gives 0.1, although
    /// the first threshold is 20. A last threshold of 0 and an empty list both give 0 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0f }, 50f, 0f)]
    [InlineData(new float[] { 20f, 100f }, 150f, 1f)]
    [InlineData(new float[] { 20f, 100f }, 10f, 0.1f)]
    [InlineData(new float[] { 20f, 100f }, -5f, 0f)]
    [InlineData(new float[0], 10f, 0f)]
    public void Ratio_runs_from_0_to_the_last_threshold_clamped(float[] values, float value, float expected)
    {
        var ranking = scene.Template("R").AddComponent<LevelRanking>();
        ranking.rankingValues = values;
        Assert.Equal(expected, ranking.GetRatioFromValue(value), 5);
    }

    /// <summary>
    /// Equal neighbours are allowed, as in 1, 1, 2; only a drop such as 3 to 2 fails.
    /// </summary>
    [Theory]
    [InlineData(new float[0], true)]
    [InlineData(new float[] { 1f, 1f, 2f }, true)]
    [InlineData(new float[] { 1f, 3f, 2f }, false)]
    public void Rank_values_must_not_decrease(float[] values, bool sorted)
    {
        var ranking = scene.Template("R").AddComponent<LevelRanking>();
        ranking.rankingValues = values;
        Assert.Equal(sorted, ranking.CheckRankValues());
        // A missing list counts as sorted, just like an empty one.
        Assert.True(new LevelRanking { rankingValues = null! }.CheckRankValues());
    }

    [Fact]
    public void Markers_are_placed_along_the_bar_and_the_slider_runs_to_the_last_threshold()
    {
        Build(3, new[] { 0f, 50f, 100f });
        levels.LoadLevel(0);

        // A marker stays fully inside the bar, so its centre can travel 300 - 20 = 280 units. The
        // ratios 0, 0.5 and 1 give -140 + 280 * ratio, which is -140, 0 and 140.
        Assert.Equal(new[] { -140f, 0f, 140f }, markers.Select(m => m.SceneObject.RectTransform!.AnchoredPosition.X));
        Assert.All(markers, m => Assert.Equal(0f, m.SceneObject.RectTransform!.AnchoredPosition.Y));
        Assert.Equal((0f, 100f), (slider.MinValue, slider.MaxValue));
    }

    [Fact]
    public void Markers_play_in_order_once_per_level_and_a_falling_score_undoes_nothing()
    {
        Build(3, new[] { 0f, 50f, 100f });
        levels.LoadLevel(0);

        score.CurrentScore = 60f;
        // M0 is not expected to play, although its threshold of 0 has been reached.
        Assert.Equal(new[] { "play:M1" }, Plays());
        Assert.Equal(60f, slider.Value);

        score.CurrentScore = 120f;
        score.CurrentScore = 40f;
        // Reaching 120 a second time adds no entry, because a marker that has played stays played
        // for that level.
        score.CurrentScore = 120f;
        Assert.Equal(new[] { "play:M1", "play:M2" }, Plays());
        // The slider ends at the last threshold, so a score of 120 shows as 100.
        Assert.Equal(100f, slider.Value);
    }

    [Fact]
    public void A_jump_over_several_thresholds_plays_them_all_in_order()
    {
        Build(3, new[] { 0f, 50f, 100f });
        levels.LoadLevel(0);

        score.AddScore(120f);

        Assert.Equal(new[] { "play:M1", "play:M2" }, Plays());
    }

    [Fact]
    public void Markers_beyond_the_thresholds_are_hidden_and_end_the_walk()
    {
        Build(4, new[] { 10f, 30f });
        levels.LoadLevel(0);

        Assert.Equal(new[] { true, true, false, false }, markers.Select(m => m.SceneObject.ActiveSelf));
        score.CurrentScore = 500f;
        // A score of 500 passes both thresholds, yet the walk ends at the first marker without a
        // threshold. M0 is left out here too, although its threshold is 10 and not 0.
        Assert.Equal(new[] { "play:M1" }, Plays());
    }

    [Fact]
    public void While_the_bar_is_hidden_the_slider_moves_but_no_marker_plays_until_it_shows_again()
    {
        Build(3, new[] { 0f, 50f, 100f });
        levels.LoadLevel(0);

        bar.SetActive(false);
        score.CurrentScore = 120f;
        Assert.Empty(Plays());
        Assert.Equal(100f, slider.Value);

        bar.SetActive(true);
        // The plays missed while hidden are caught up by this next score change, in marker order.
        score.CurrentScore = 121f;
        Assert.Equal(new[] { "play:M1", "play:M2" }, Plays());
    }

    [Fact]
    public void A_new_level_cancels_running_markers_with_completion_resets_them_and_starts_the_walk_over()
    {
        Build(3, new[] { 0f, 50f, 100f }, new[] { 0f, 10f, 20f });
        levels.LoadLevel(0);
        score.CurrentScore = 60f;
        journal.Clear();

        levels.LoadLevel(1);

        // Only marker 1 was playing: its group reports completion once, before every marker is reset.
        Assert.Equal(new[] { "reset:M0", "complete:M1", "reset:M1", "reset:M2" }, journal);
        // The slider now ends at the new level's last threshold, so both remaining markers can be
        // reached by the same 60 that reached only M1 before.
        Assert.Equal(20f, slider.MaxValue);
        journal.Clear();
        score.CurrentScore = 60f;
        Assert.Equal(new[] { "play:M1", "play:M2" }, Plays());
    }

    [Fact]
    public void A_level_without_ranking_is_reported_hides_the_markers_and_the_next_level_binds_again()
    {
        // The null belongs to the first level and gives it no ranking; the second level has one.
        Build(2, null, new[] { 0f, 40f });
        levels.LoadLevel(0);

        Assert.True(scene.Asserted("Missing LevelRanking component on level L0(Clone) (Level)"));
        Assert.All(markers, m => Assert.False(m.SceneObject.ActiveSelf));
        score.CurrentScore = 50f;
        Assert.Empty(Plays());

        levels.LoadLevel(1);
        Assert.All(markers, m => Assert.True(m.SceneObject.ActiveSelf));
        // The earlier failed bind must not leave the bar deaf: 55 reaches the threshold of 40 and
        // plays M1.
        score.CurrentScore = 55f;
        Assert.Equal(new[] { "play:M1" }, Plays());
    }

    [Fact]
    public void A_ranking_without_values_leaves_a_usable_bar_with_every_marker_hidden()
    {
        Build(2, Array.Empty<float>(), new[] { 0f, 40f });
        levels.LoadLevel(0);

        var ranking = levels.CurrentLevel!.Ranking!;
        // With no thresholds both ends of the range fall back to 0 instead of failing on an empty
        // array.
        Assert.Equal((0f, 0f), (ranking.MinValue, ranking.MaxValue));
        Assert.All(markers, m => Assert.False(m.SceneObject.ActiveSelf));
        score.CurrentScore = 10f;
        Assert.Empty(Plays());

        levels.LoadLevel(1);
        score.CurrentScore = 45f;
        Assert.Equal(new[] { "play:M1" }, Plays());
    }

    [Fact]
    public void A_ratio_outside_0_to_1_is_reported_and_used_as_it_is()
    {
        Build(1, new[] { 0f });
        levels.LoadLevel(0);

        markers[0].SetPositionAtRatio(1.5f);

        Assert.True(scene.Asserted("Provided ratio must be between 0 and 1."));
        // The ratio is not clamped: -140 + 280 * 1.5 = 280, which lies beyond the right end of the
        // bar at 150.
        Assert.Equal(280f, markers[0].SceneObject.RectTransform!.AnchoredPosition.X);
    }
}
