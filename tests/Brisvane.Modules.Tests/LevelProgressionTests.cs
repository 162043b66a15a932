/*
 * Covers the progression value of a level and the slider that shows it. Build makes two level
 * templates, the second with or without a LevelProgression, and a bar bound to the manager. Tests
 * then load a level, write to its progression and read back the stored value, the raised events,
 * the reported assertions and the slider.
 */
using Brisvane.Engine;

namespace Brisvane.Modules.Tests;

public class LevelProgressionTests : IDisposable
{
    /// <summary>
    /// Compared with what the code under test reports, so a change of wording there has to be
    /// repeated here.
    /// </summary>
    private const string OutOfRange = "Value must be between 0 and 1.";
    private const string NoProgression =
        "LevelProgressionBarUI can't bind to the level progression since it doesn't have any. Add a LevelProgression component to the level.";

    private readonly GameScene scene = new();
    private LevelManager levels = null!;
    private Slider slider = null!;

    public void Dispose() => scene.Dispose();

    private void Build(bool secondHasProgression = true)
    {
        var prefabs = new Level?[2];
        for (int i = 0; i < 2; i++)
        {
            var template = scene.Template("L" + i);
            prefabs[i] = template.AddComponent<Level>();
            prefabs[i]!.levelIndex = i;
            if (i == 0 || secondHasProgression) template.AddComponent<LevelProgression>();
        }
        scene.Load(s =>
        {
            levels = s.AddManager<LevelManager>(m => m.levelPrefabs = prefabs);
            var bar = s.UIObject("ProgressionBar");
            slider = bar.AddComponent<Slider>();
            // Starts from a range that is clearly not 0 to 1, so the test can tell that the bar
            // sets the range itself.
            slider.MinValue = -3f;
            slider.MaxValue = 7f;
            bar.AddComponent<LevelProgressionBarUI>().slider = slider;
        });
    }

    /// <summary>
    /// Values outside the range are stored at the nearer end and reported: 1.5 becomes 1 and -0.2
    /// becomes 0. The end value 1 itself is accepted without a report.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, true)]
    [InlineData(-0.2f, 0f, true)]
    [InlineData(0.25f, 0.25f, false)]
    [InlineData(1f, 1f, false)]
    public void Writes_are_clamped_listeners_get_the_stored_value_and_out_of_range_is_reported(float written, float stored, bool reported)
    {
        Build();
        var progression = levels.LoadLevel(0)!.Progression!;
        var heard = new List<float>();
        progression.onProgressionChanged += heard.Add;

        progression.Value = written;

        Assert.Equal(stored, progression.Value);
        // Exactly one event is expected, carrying the clamped value and not the written one.
        Assert.Equal(new[] { stored }, heard);
        Assert.Equal(reported, scene.Asserted(OutOfRange));
    }

    [Fact]
    public void Every_write_is_raised_even_when_unchanged()
    {
        Build();
        var progression = levels.LoadLevel(0)!.Progression!;
        int raised = 0;
        progression.onProgressionChanged += _ => raised++;

        progression.Value = 0.5f;
        // Repeats the same value on purpose; the setter raises again without comparing.
        progression.Value = 0.5f;

        Assert.Equal(2, raised);
    }

    [Fact]
    public void The_bar_runs_from_0_to_1_follows_each_new_copy_and_keeps_the_old_value_until_the_new_one_writes()
    {
        Build();
        Assert.Equal((0f, 1f), (slider.MinValue, slider.MaxValue));

        var first = levels.LoadLevel(0)!;
        first.Progression!.Value = 0.7f;
        Assert.Equal(0.7f, slider.Value);

        levels.ReloadLevel(true);
        var copy = levels.CurrentLevel!;
        Assert.NotSame(first, copy);
        Assert.Equal(0f, copy.Progression!.Value);
        // Binding to the new copy does not push its 0 to the slider, so 0.7 remains until the
        // copy's first write.
        Assert.Equal(0.7f, slider.Value);

        copy.Progression.Value = 0.2f;
        Assert.Equal(0.2f, slider.Value);
    }

    [Fact]
    public void A_level_without_progression_is_reported_and_the_bar_binds_again_on_the_next_level()
    {
        Build(secondHasProgression: false);
        levels.LoadLevel(1);
        Assert.True(scene.Asserted(NoProgression));

        // The failed bind on level 1 must not stop the bar from following the next level that has
        // a progression.
        levels.LoadLevel(0)!.Progression!.Value = 0.4f;
        Assert.Equal(0.4f, slider.Value);
    }
}
