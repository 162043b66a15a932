namespace Brisvane.Modules;

/// <summary>
/// Everything a kind of level file must be, as data: its fields (<see cref="Root"/>) and the caps
/// that keep a reader safe from any file (its size, how deep its JSON nests, how many files of a
/// folder are read). <see cref="LevelFiles"/> reads files by these rules; the game adds the rules
/// that weigh one field against another when it builds its level from the checked values.
/// </summary>
public sealed record LevelFileRules(ObjectRule Root)
{
    private readonly string kind = "level";

    /// <summary>The kind of file in the problems' words: "not valid level JSON", "a level is one JSON object" (one word, lower case).</summary>
    public string Kind
    {
        get => kind;
        init => kind = string.IsNullOrWhiteSpace(value) ? "level" : value.Trim();
    }

    /// <summary>The largest file read, in bytes.</summary>
    public int MaxBytes { get; init; } = 128 * 1024;

    /// <summary>How deep the JSON may nest.</summary>
    public int MaxDepth { get; init; } = 8;

    /// <summary>How many problems one message lists before it says how many more there are.</summary>
    public int MaxListedProblems { get; init; } = 8;

    /// <summary>How many files of a folder are read (the first ones by name).</summary>
    public int MaxFiles { get; init; } = 500;
}
