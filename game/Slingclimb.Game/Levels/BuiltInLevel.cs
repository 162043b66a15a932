using Slingclimb.Levels;

namespace Slingclimb.Levels;

/// <summary>A plain practice wall, used when no level file can be read, so the game still runs.</summary>
internal static class BuiltInLevel
{
    private const string Json = """
        {
          "title": "Practice Wall",
          "end": 120,
          "wall": [ { "from": -40, "to": 140 } ],
          "stars": [ { "x": -11, "y": 30 }, { "x": -3, "y": 62 }, { "x": -11, "y": 95 } ]
        }
        """;

    public static LevelDefinition For(LevelRules rules) =>
        LevelFile.Parse(Json, "built-in practice wall", rules, out _) ?? throw new InvalidOperationException("the built-in level must parse");
}
