/*
 * Checks that two on-screen labels follow the level manager. `Build` creates the level prefabs and
 * both labels with a placeholder text, and wires each label to its updating component. The tests
 * load, reload or wrap levels and read the texts directly afterwards, without stepping a frame, so
 * the update has to happen within the load call.
 */
using Brisvane.Engine;

namespace Brisvane.Modules.Tests;

public class LevelLabelTests : IDisposable
{
    private readonly GameScene scene = new();
    private LevelManager levels = null!;
    private TextLabel text = null!;
    private TextLabel number = null!;
    private LevelNumberUI numberUI = null!;

    public void Dispose() => scene.Dispose();

    /// <summary>A subclass whose replacement must be the one that runs.</summary>
    public class ShoutingLevelText : LevelTextUI
    {
        protected override void OnNewLevelLoaded(LevelManager levelMgr) => textMesh!.Text = "LEVEL!";
    }

    /// <summary>
    /// Sets each prefab's `levelIndex` to its place in the array. `offset` reaches the number label
    /// alone.
    /// </summary>
    private void Build(int offset, int count = 5, bool shouting = false)
    {
        var prefabs = new Level?[count];
        for (int i = 0; i < count; i++)
        {
            prefabs[i] = scene.Template("L" + i).AddComponent<Level>();
            prefabs[i]!.levelIndex = i;
        }
        scene.Load(s =>
        {
            levels = s.AddManager<LevelManager>(m => m.levelPrefabs = prefabs);
            var textObject = s.UIObject("LevelText");
            text = textObject.AddComponent<TextLabel>();
            text.Text = "authored";
            LevelTextUI textUI = shouting ? textObject.AddComponent<ShoutingLevelText>() : textObject.AddComponent<LevelTextUI>();
            textUI.textMesh = text;

            var numberObject = s.UIObject("LevelNumber");
            number = numberObject.AddComponent<TextLabel>();
            number.Text = "authored";
            numberUI = numberObject.AddComponent<LevelNumberUI>();
            numberUI.textMesh = number;
            numberUI.offset = offset;
        });
    }

    /// <summary>
    /// The number shown is index + 1 + offset, so index 3 with offset -9 gives -5: negative results
    /// are shown as they are. The text label ignores the offset.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Level 1", "1")]
    [InlineData(10, 0, "Level 1", "11")]
    [InlineData(-1, 0, "Level 1", "0")]
    [InlineData(-9, 3, "Level 4", "-5")]
    public void Labels_count_from_one_and_the_number_adds_its_offset(int offset, int index, string shownText, string shownNumber)
    {
        Build(offset);
        // Until a level is loaded, both labels keep their authored text.
        Assert.Equal(("authored", "authored"), (text.Text, number.Text));

        levels.LoadLevel(index);

        Assert.Equal((shownText, shownNumber), (text.Text, number.Text));
    }

    [Fact]
    public void Labels_follow_reloads_and_the_wrap_back_to_the_first_level()
    {
        Build(offset: 0);
        levels.LoadLevel(4);
        // A reload yields the same texts as before, so they are overwritten first to prove that it
        // writes them again.
        text.Text = number.Text = "scribbled";

        levels.ReloadLevel(true);
        Assert.Equal(("Level 5", "5"), (text.Text, number.Text));

        // Index 4 is the last of five levels, so there is no next one and the caller loads level 0
        // itself.
        Assert.False(levels.LoadNextLevel());
        levels.LoadLevel(0);
        Assert.Equal(("Level 1", "1"), (text.Text, number.Text));
    }

    [Fact]
    public void A_subclass_replacement_of_the_text_update_is_the_one_that_runs()
    {
        Build(offset: 0, shouting: true);
        levels.LoadLevel(2);
        // The base version would show "Level 3" for index 2.
        Assert.Equal("LEVEL!", text.Text);
    }
}
