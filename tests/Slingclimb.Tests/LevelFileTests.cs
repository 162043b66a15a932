/*
 * Checks how level files become level definitions, one at a time and by the folder, and what the
 * game does with the result. LevelFile.Parse gives either a definition and a null error, or null
 * and a message that begins with the file's name. LevelLibrary.LoadFolder keeps the good files in
 * name order and adds the trouble with the others to the caller's list and the log. The last class
 * carries such a list into a running game, including the case where it is empty.
 */
using Brisvane.Engine;
using Slingclimb.Hosting;
using Slingclimb.Levels;

namespace Slingclimb.Tests;

public class LevelFileTests
{
    /// <summary>
    /// A playable level with a 10-high gap from 60 to 70. The folder test swaps the title by
    /// replacing the quoted text "Ok", so that text must stay in here exactly once.
    /// </summary>
    private const string Good = """
        { "title": "Ok", "end": 100, "wall": [ { "from": -40, "to": 60 }, { "from": 70, "to": 140 } ],
          "jetpacks": [ { "x": -7, "y": 20, "to": 50 } ], "stars": [ { "x": -7, "y": 30 } ] }
        """;

    [Fact]
    public void A_good_file_reads_whole()
    {
        var def = LevelFile.Parse(Good, "ok.json", HeadlessGame.Rules, out var error);
        Assert.Null(error);
        Assert.NotNull(def);
        Assert.Equal(("Ok", 100f, 2, 1, 1), (def!.Title, def.End, def.Wall.Count, def.Jetpacks.Count, def.Stars.Count));
    }

    /// <summary>
    /// Each row pairs a file with a fragment of the expected message, so the wording around it is
    /// free to change. For example, a finish at 200 over a wall that stops at 140 is not on a
    /// climbable segment.
    /// </summary>
    [Theory]
    [InlineData("{ \"end\": 100, \"wall\": [ { \"from\": -40 ", "not valid level JSON")]
    [InlineData("{ \"wall\": [ { \"from\": -40, \"to\": 140 } ] }", "end is missing")]
    [InlineData("{ \"end\": -5, \"wall\": [ { \"from\": -40, \"to\": 140 } ] }", "\"end\" must be a height above")]
    [InlineData("{ \"end\": 100, \"wall\": [ { \"from\": 140, \"to\": -40 } ] }", "wall[0].to = -40: is reversed")]
    [InlineData("{ \"end\": 100, \"wall\": [] }", "\"wall\" must list at least one")]
    [InlineData("{ \"end\": 100, \"wall\": [ { \"from\": -40, \"to\": 140 } ], \"speed\": 3 }", "speed")]
    [InlineData("{ \"end\": 100, \"wall\": [ { \"from\": -40, \"to\": 140 } ], \"jetpacks\": [ { \"x\": 0, \"y\": 50, \"to\": 20 } ] }", "jetpacks[0] is reversed")]
    [InlineData("{ \"end\": 100, \"wall\": [ { \"from\": -40, \"to\": 50 }, { \"from\": 80, \"to\": 140 } ] }", "the gap from 50 to 80 is 30 high")]
    [InlineData("{ \"end\": 200, \"wall\": [ { \"from\": -40, \"to\": 140 } ] }", "not on a climbable segment")]
    [InlineData("{ \"end\": 100, \"wall\": [ { \"from\": -40, \"to\": 140 } ], \"stars\": [ { \"x\": 0, \"y\": 1 }, { \"x\": 0, \"y\": 2 }, { \"x\": 0, \"y\": 3 }, { \"x\": 0, \"y\": 4 } ] }", "at most 3 stars")]
    [InlineData("{ \"end\": 100, \"wall\": [ { \"from\": -40, \"to\": 140 } ], \"ranking\": [] }", "\"ranking\" is empty")]
    [InlineData("{ \"end\": 100, \"wall\": [ { \"from\": -40, \"to\": 140 } ], \"ranking\": [3, 1] }", "ascending")]
    [InlineData("{ \"end\": 100, \"wall\": [ { \"from\": -40, \"to\": 140 } ], \"theme\": { \"wall\": \"blue\" } }", "theme.wall")]
    [InlineData("null", "holds no level")]
    public void A_broken_file_is_rejected_with_its_name_and_the_problem(string json, string problem)
    {
        var def = LevelFile.Parse(json, "broken.json", HeadlessGame.Rules, out var error);
        Assert.Null(def);
        Assert.NotNull(error);
        Assert.StartsWith("broken.json: ", error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void A_folder_with_broken_files_yields_the_good_ones_in_name_order_and_reports_each_bad_one()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"levels-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var sink = new MemoryLogSink();
        // The log is shared by the whole process, so the sink is taken off again in the finally
        // block, even when an assertion fails.
        Log.AddSink(sink);
        try
        {
            // b.json is written before a.json, so the order asserted below comes from the names
            // and not from the order of creation.
            File.WriteAllText(Path.Combine(dir, "b.json"), Good.Replace("\"Ok\"", "\"Second\""));
            File.WriteAllText(Path.Combine(dir, "a.json"), Good.Replace("\"Ok\"", "\"First\""));
            File.WriteAllText(Path.Combine(dir, "c.json"), "{ broken");
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a level");
            var errors = new List<string>();
            var levels = LevelLibrary.LoadFolder(dir, HeadlessGame.Rules, errors);
            Assert.Equal(new[] { "First", "Second" }, levels.Select(l => l.Title));
            // Only c.json counts as an error: notes.txt is passed over without a word, because it
            // is not a .json file.
            Assert.Single(errors);
            Assert.Contains("c.json", errors[0]);
            Assert.True(sink.Contains(LogSeverity.Error, "c.json"));
        }
        finally
        {
            Log.RemoveSink(sink);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Every_shipped_level_reads_and_they_rise_in_height()
    {
        var errors = new List<string>();
        var levels = LevelLibrary.LoadFolder(LevelLibrary.DefaultFolder, HeadlessGame.Rules, errors);
        Assert.Empty(errors);
        Assert.True(levels.Count >= 8);
        Assert.All(levels, l => Assert.InRange(l.Stars.Count, 3, 3));
        // Compared with its own sorted copy, so two neighbouring levels may share a height but
        // none may be lower than the one before.
        Assert.Equal(levels.Select(l => l.End).OrderBy(e => e), levels.Select(l => l.End));
        // Between them the shipped levels have to use holds, platforms, jetpacks and at least one
        // gap in the wall.
        Assert.Contains(levels, l => l.Holds.Count > 0);
        Assert.Contains(levels, l => l.Platforms.Count > 0);
        Assert.Contains(levels, l => l.Jetpacks.Count > 0);
        Assert.Contains(levels, l => l.Wall.Count > 1);
    }
}

public class BrokenLevelsInTheGameTests
{
    [Fact]
    public void The_game_plays_the_good_levels_when_some_files_are_broken_and_a_practice_wall_when_none_is_good()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"levels-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "level01.json"), "{ \"end\": 100, \"wall\": [ { \"from\": -40, \"to\": 140 } ], \"title\": \"Good\" }");
            // One file lacks its finish and the next is a list instead of an object, which leaves
            // level01.json as the only playable one.
            File.WriteAllText(Path.Combine(dir, "level02.json"), "{ \"wall\": [ { \"from\": -40, \"to\": 140 } ] }");
            File.WriteAllText(Path.Combine(dir, "level03.json"), "[]");
            var errors = new List<string>();
            var levels = LevelLibrary.LoadFolder(dir, HeadlessGame.Rules, errors);
            Assert.Equal(2, errors.Count);
            Assert.Contains(errors, e => e.StartsWith("level02.json") && e.Contains("end is missing"));
            Assert.Contains(errors, e => e.StartsWith("level03.json"));
            using (var game = GameFixture.Started(1, levels.ToArray()))
            {
                Assert.Single(game.Levels!.LevelPrefabs);
                GameFixture.Launch(game);
                Assert.IsType<PlayingGameState>(game.State);
            }

            // Built directly, because GameFixture.Started turns an empty array of courses into
            // null, and null does not mean "no levels" to the game. The empty list must reach the
            // game as it is to bring up the practice wall.
            using var fallback = new Slingclimb.Hosting.HeadlessGame(1, levels: Array.Empty<LevelDefinition>());
            Assert.Single(fallback.Levels!.LevelPrefabs);
            Assert.True(fallback.Host.LogSink!.Contains(LogSeverity.Error, "No playable level"));
            // The same way past the title screen as in the fixture; a player afterwards shows that
            // the practice wall can really be started.
            fallback.Step(60);
            fallback.Click(fallback.Scene!.Ui.PlayButton);
            Assert.NotNull(fallback.Player);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
