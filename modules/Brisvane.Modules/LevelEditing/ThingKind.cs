namespace Brisvane.Modules;

/// <summary>
/// A kind of thing a level is made of (a hold, a star, a gap), as a level editor needs it: where
/// its things are in the level file, their fields, which fields say where it is and how big, how
/// it is drawn, and how many a level may hold. A game describes its kinds; the editor does the rest.
/// </summary>
/// <remarks>
/// Position and size come from fields named by <see cref="X"/>, <see cref="Y"/>, <see cref="Width"/>
/// and <see cref="Height"/>, or from <see cref="From"/> and <see cref="To"/> for a thing that spans
/// heights; a role without a field takes the fixed value. A kind without a <see cref="List"/> is
/// the file's own fields (one thing, never placed or deleted: a finish line, the level's title).
/// </remarks>
public sealed record ThingKind
{
    public ThingKind(string name, string? list, IReadOnlyList<EditField> fields)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(fields);
        for (int i = 0; i < fields.Count; i++)
            for (int j = 0; j < i; j++)
                if (fields[i].Name == fields[j].Name) throw new ArgumentException($"The {name} has two fields named {fields[i].Name}.", nameof(fields));
        Name = name;
        List = list;
        Fields = fields;
        Title = name.ToUpperInvariant();
    }

    /// <summary>
    /// A kind whose things are the entries of one list of a level file, with the fields the list's
    /// rule gives each entry (its range, default and choices), and the rule's cap on their number.
    /// </summary>
    public static ThingKind InList(string name, LevelFileRules rules, string list, double step = 1)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var rule = rules.Root.Fields.FirstOrDefault(f => f.Name == list && f.Kind == FieldKind.List)
            ?? throw new ArgumentException($"The {rules.Kind} file has no list named {list}.", nameof(list));
        return new ThingKind(name, list, rule.Shape!.Fields.Select(f => EditField.From(f, step)).ToArray()) { ListRule = rule };
    }

    /// <summary>The kind's name in the author's words ("hold").</summary>
    public string Name { get; }

    /// <summary>The name on its palette button ("HOLD").</summary>
    public string Title { get; init; }

    /// <summary>The level file's list its things are entries of; null for the file's own fields.</summary>
    public string? List { get; }

    public IReadOnlyList<EditField> Fields { get; }

    /// <summary>The file's rule for its list (its cap on entries), when the kind was made from it.</summary>
    public FieldRule? ListRule { get; init; }

    public string? X { get; init; }

    public string? Y { get; init; }

    public string? Width { get; init; }

    public string? Height { get; init; }

    /// <summary>The fields of the bottom and top of a thing that spans heights (a gap).</summary>
    public string? From { get; init; }

    public string? To { get; init; }

    public double FixedX { get; init; }

    public double FixedWidth { get; init; } = 2;

    public double FixedHeight { get; init; } = 2;

    /// <summary>Heights that go up and down with the thing when it is dragged (where a ride ends).</summary>
    public IReadOnlyList<string> MovesWith { get; init; } = Array.Empty<string>();

    /// <summary>A height the editor draws a line up to from the thing (where a ride ends).</summary>
    public string? ReachTo { get; init; }

    /// <summary>Its look; null for a kind that is not drawn (the level's own fields).</summary>
    public ThingLook? Look { get; init; }

    /// <summary>How far in front of the area's plane its look is (its depth, for a game that draws in 3D).</summary>
    public float Depth { get; init; }

    /// <summary>Whether things of this kind are placed, duplicated and deleted (a list kind), or there is always one.</summary>
    public bool Placeable => List is not null;

    /// <summary>The most entries the file's list may hold.</summary>
    public int MaxCount => ListRule?.MaxCount ?? int.MaxValue;

    /// <summary>The rule a level with one too many breaks, in the level file's words.</summary>
    public string TooManyRule(string kind)
    {
        var rule = ListRule;
        if (rule is null) return $"a {kind} has at most {MaxCount} {List}";
        return rule.Fill(rule.TooManyMessage ?? "{name} has {count} entries: a {kind} has at most {max} {name}", MaxCount + 1, kind);
    }

    /// <summary>The index of a field, or -1.</summary>
    public int IndexOf(string? field)
    {
        if (field is null) return -1;
        for (int i = 0; i < Fields.Count; i++)
            if (Fields[i].Name == field) return i;
        return -1;
    }

    public EditField? Field(string? name) => IndexOf(name) is int i and >= 0 ? Fields[i] : null;

    /// <summary>Whether an entry with these values is of this kind: its hidden fields hold their defaults.</summary>
    public bool Accepts(IReadOnlyList<EditValue> values)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            var f = Fields[i];
            if (!f.Hidden) continue;
            var v = values[i];
            if (f.Kind == EditFieldKind.Number ? Math.Abs(v.Number - f.DefaultNumber) > 1e-9 : v.Text != f.DefaultText) return false;
        }
        return true;
    }

    /// <summary>The values a new thing has: every field's default.</summary>
    internal EditValue[] Defaults() => Fields.Select(f => f.Default).ToArray();

    /// <summary>The values of a file's entry that gives no field: what the loader reads it as.</summary>
    internal EditValue[] Omitted() => Fields.Select(f => f.Omitted).ToArray();
}
