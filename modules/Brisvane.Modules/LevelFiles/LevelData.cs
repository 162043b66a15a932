namespace Brisvane.Modules;

/// <summary>
/// The checked values of one object of a level file (the file itself, a list entry, a nested
/// object): only values that keep their field's rule are here, defaults filled in. Built by
/// <see cref="LevelFiles"/>; a game reads its level from it.
/// </summary>
public sealed class LevelData
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> broken = new(StringComparer.Ordinal);
    private readonly HashSet<string> given = new(StringComparer.Ordinal);

    internal LevelData(string path, int index)
    {
        Path = path;
        Index = index;
    }

    /// <summary>Where the object is in its file, as problems name it ("holds[2]", "theme"; empty for the file itself).</summary>
    public string Path { get; }

    /// <summary>Its place in its list, or -1.</summary>
    public int Index { get; }

    /// <summary>True when nothing in the object broke a rule.</summary>
    public bool IsValid => broken.Count == 0 && !BrokenItself;

    internal bool BrokenItself { get; set; }

    /// <summary>Whether the file gives the field (null counts as not given).</summary>
    public bool Has(string name) => given.Contains(name);

    /// <summary>True when the field (and, for a list, each of its entries) keeps its rule.</summary>
    public bool IsValidField(string name) => !broken.Contains(name);

    /// <summary>The number, its default when not given, or null (not given without a default, or broken).</summary>
    public float? Number(string name) => values.TryGetValue(name, out var v) && v is float f ? f : null;

    /// <summary>The text, its default when not given, or null.</summary>
    public string? Text(string name) => values.TryGetValue(name, out var v) ? v as string : null;

    /// <summary>The nested object, or null when it is not given or broken.</summary>
    public LevelData? Object(string name) => values.TryGetValue(name, out var v) ? v as LevelData : null;

    /// <summary>The entries of a list that keep their rules, in file order (each knows its <see cref="Index"/>).</summary>
    public IReadOnlyList<LevelData> Items(string name) =>
        values.TryGetValue(name, out var v) && v is List<LevelData> list ? list : Array.Empty<LevelData>();

    /// <summary>The numbers of a list that keep their rule, its default when not given, or null.</summary>
    public IReadOnlyList<float>? Numbers(string name) => values.TryGetValue(name, out var v) ? v as IReadOnlyList<float> : null;

    internal void Given(string name) => given.Add(name);

    internal void Set(string name, object value) => values[name] = value;

    internal void Break(string name) => broken.Add(name);
}
