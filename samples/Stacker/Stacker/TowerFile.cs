using Brisvane.Engine;
using Brisvane.Modules;

namespace Stacker;

/// <summary>
/// A tower as a file: how many blocks build it, how fast the block slides, and surges (from a floor
/// on, the block slides at another speed). <c>--level FILE</c> plays one, <c>--edit FILE</c> makes one.
/// </summary>
public static class TowerFile
{
    public const int MostBlocks = 40;

    public static readonly LevelFileRules Rules = new(new ObjectRule("{ \"blocks\": ..., \"speed\": ..., \"surges\": [...] }",
        FieldRule.Text("title", "the tower's name", maxLength: 30) with { Trim = true, OneLine = true },
        FieldRule.Number("blocks", "the blocks that build the tower", 2f, MostBlocks) with { Required = true },
        FieldRule.Number("speed", "how fast the block slides (units a second)", 0.5f, 12f) with { DefaultNumber = 3f },
        FieldRule.List("surges", new ObjectRule(
            FieldRule.Number("floor", "the floor a surge starts at", 1f, MostBlocks) with { Required = true },
            FieldRule.Number("speed", "the block's speed from that floor on", 0.5f, 12f) with { Required = true }), maxCount: 8)))
    { Kind = "tower" };

    /// <summary>A tower as the game plays it: surges by floor, lowest first.</summary>
    public sealed record Tower(string Title, int Blocks, float Speed, IReadOnlyList<(int Floor, float Speed)> Surges);

    public static Tower? Build(LevelData data, LevelFileProblems problems)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(problems);
        if (data.Number("blocks") is not { } blocks) return null;
        if (blocks != MathF.Floor(blocks)) problems.Add("blocks", blocks, "must be a whole number of blocks");
        var surges = new List<(int, float)>();
        foreach (var s in data.Items("surges"))
        {
            float floor = s.Number("floor") ?? 0f;
            if (floor != MathF.Floor(floor)) problems.Add(s.Path + ".floor", floor, "must be a whole floor");
            else if (floor >= blocks) problems.Add(s.Path + ".floor", floor, $"a surge must start below the top floor ({LevelFileProblems.Format(blocks)})");
            else if (surges.Any(x => x.Item1 == (int)floor)) problems.Add(s.Path + ".floor", floor, "another surge starts at this floor");
            surges.Add(((int)floor, s.Number("speed") ?? 3f));
        }
        if (problems.Count > 0) return null;
        return new Tower(data.Text("title") ?? "", (int)blocks, data.Number("speed") ?? 3f, surges.OrderBy(s => s.Item1).ToArray());
    }

    /// <summary>A tower file, or null and the file's problem said in one log line.</summary>
    public static Tower? Load(string path) => LevelFiles.ReadFile<Tower>(path, Rules, Build);

    /// <summary>The tower as a level template of the game (the speeds of its surges by floor).</summary>
    public static StackLevel Level(World world, Tower tower, int index)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(tower);
        var level = world.CreateTemplate($"Level {index + 1}").AddComponent<StackLevel>();
        level.levelIndex = index;
        level.blocksToWin = tower.Blocks;
        level.speed = tower.Speed;
        level.surgeFloors = tower.Surges.Select(s => (float)s.Floor).ToArray();
        level.surgeSpeeds = tower.Surges.Select(s => s.Speed).ToArray();
        return level;
    }
}

/// <summary>
/// The stacker's towers in the modules' level editor: the tower's own numbers, its top (the blocks
/// that build it, drawn as a line at that floor and dragged up and down) and the surges, placed at
/// their floors. One floor is one unit of the editor's area.
/// </summary>
public static class TowerEditing
{
    public static readonly ThingKind TowerFields = new("tower", null, new[]
    {
        EditField.From(Rules.Root.Fields[0], label: "name"),
        EditField.From(Rules.Root.Fields[2], step: 0.5, label: "speed"),
    });

    public static readonly ThingKind Top = new("top", null, new[] { EditField.From(Rules.Root.Fields[1], label: "blocks") with { DefaultNumber = 8 } })
    {
        Y = "blocks",
        FixedHeight = 1,
        Look = new ThingLook(ThingShape.Band, Color.FromHex("#30C060")) { Tag = "TOP" },
    };

    // A new surge speeds the block up to 5.
    public static readonly ThingKind Surge = new ThingKind("surge", "surges", ThingKind.InList("surge", Rules, "surges", step: 0.5).Fields
        .Select(f => f.Name == "speed" ? f with { DefaultNumber = 5 } : f).ToArray())
    {
        ListRule = ThingKind.InList("surge", Rules, "surges").ListRule,
        Y = "floor",
        FixedHeight = 1,
        Look = new ThingLook(ThingShape.Band, Color.FromHex("#F0A030")) { Tag = "SURGE" },
    };

    private static LevelFileRules Rules => TowerFile.Rules;

    public static readonly LevelFormat Format = new(TowerFile.Rules, new[] { Surge, TowerFields, Top }, LevelFormat.Checker<TowerFile.Tower>(TowerFile.Rules, TowerFile.Build))
    {
        AreaLeft = -4,
        AreaRight = 4,
        ViewBottom = 0,
        ViewTop = TowerFile.MostBlocks + 2,
        Grid = 1,
        NewLevel = "{ \"blocks\": 8 }",
    };

    /// <summary>The editor's scene for a tower file (no play or check: the sample shows the editing).</summary>
    public static SceneCatalogue Catalogue(LevelEditorSession session, SceneCatalogue? into = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        var setup = new LevelEditorSetup(session) { Title = "Stacker tower editor" };
        return (into ?? new SceneCatalogue()).Add(LevelEditorScene.Name, w => LevelEditorScene.Build(w, setup));
    }
}
