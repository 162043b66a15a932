/*
 * Compares the characters the game can show with those the built-in typeface holds. One test
 * probes single characters in both weights; the other gathers label texts from a running game,
 * level titles and rival names, and lists each character that has no glyph.
 */
using Brisvane.Engine;
using Brisvane.Engine.Desktop.UI;
using Slingclimb.Hosting;
using Slingclimb.Levels;

namespace Slingclimb.Tests;

/// <summary>The typeface built into the desktop host draws every character the game shows.</summary>
public sealed class TypefaceTests
{
    /// <summary>
    /// The last case is the negative one: without it, a lookup that said yes to everything would
    /// pass.
    /// </summary>
    [Theory]
    [InlineData('A', true)]
    [InlineData('ë', true)]
    [InlineData('—', true)]
    [InlineData('…', true)]
    [InlineData('★', true)]
    [InlineData('□', true)] // the box drawn for what the typeface lacks
    [InlineData('登', false)]
    public void The_built_in_typeface_knows_which_characters_it_has(char c, bool has)
    {
        Assert.Equal(has, Typeface.Regular.Characters.Contains(c));
        Assert.Equal(has, Typeface.Bold.Characters.Contains(c));
    }

    [Fact]
    public void Every_character_of_the_games_texts_level_titles_and_rival_names_has_a_glyph()
    {
        using var game = new HeadlessGame(seed: 1);
        // Lets the game load its scenes first, since the labels are read from live objects.
        // Inactive ones are included below, so hidden screens count too.
        game.Step(30);
        var texts = new List<string>();
        foreach (var scene in game.World.Scenes.LoadedScenes.Append(game.World.Scenes.PersistentScene))
            foreach (var root in scene.RootObjects)
                foreach (var label in root.GetComponentsInChildren<Brisvane.Engine.TextLabel>(includeInactive: true))
                    texts.Add(label.Text);
        Assert.NotEmpty(texts);
        texts.AddRange(LevelLibrary.LoadFolder(LevelLibrary.DefaultFolder, HeadlessGame.Rules).Select(l => l.Title));
        // Whole lines are taken, separators and all; the filter below drops the tabs.
        texts.AddRange(File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Content", "Names", "rival_names.tsv")));

        // Goes by runes, not chars, because a character above U+FFFF takes two chars and would be
        // looked up as two halves. Control characters such as line breaks need no glyph and are
        // skipped. A missing 登 would be reported as U+767B with the text that holds it.
        var missing = texts.SelectMany(t => t.EnumerateRunes().Select(r => (Text: t, Rune: r)))
            .Where(x => x.Rune.Value >= ' ' && x.Rune.Value != '\t' && !Typeface.Regular.Characters.Contains(x.Rune.Value))
            .Select(x => $"U+{x.Rune.Value:X4} in \"{x.Text}\"").Distinct().ToArray();
        Assert.True(missing.Length == 0, string.Join("\n", missing));
    }
}
