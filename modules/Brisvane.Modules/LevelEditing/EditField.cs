using System.Globalization;

namespace Brisvane.Modules;

/// <summary>
/// One field of a thing a level editor places: its name in the level file, the words it is shown
/// with, its range and default, and the step a nudge moves it by. Usually made from the level
/// file's own rule for the field (<see cref="From"/>), so the editor and the loader agree.
/// </summary>
public sealed record EditField
{
    public EditField(string name, EditFieldKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = kind;
        Label = name;
    }

    /// <summary>The field's name in the level file.</summary>
    public string Name { get; }

    public EditFieldKind Kind { get; }

    /// <summary>How the numbers panel names it ("width").</summary>
    public string Label { get; init; }

    public double Min { get; init; } = -1e6;

    public double Max { get; init; } = 1e6;

    public double DefaultNumber { get; init; }

    public string DefaultText { get; init; } = "";

    /// <summary>The texts a choice may take, in the order a click cycles through them.</summary>
    public IReadOnlyList<string> Choices { get; init; } = Array.Empty<string>();

    /// <summary>How far one nudge (the panel's − and +, an arrow key) moves a number.</summary>
    public double Step { get; init; } = 1;

    public int MaxLength { get; init; } = 40;

    /// <summary>
    /// Not shown and not edited: the kind always has its default here (a board is a platform that
    /// does not move: its move is hidden at 0). A file's entry belongs to the first kind whose
    /// hidden fields it matches, the file's own default standing for a field it leaves out.
    /// </summary>
    public bool Hidden { get; init; }

    /// <summary>
    /// Whether the field is a field of the file's entry (or of the file itself) under its name;
    /// false for one the game writes another way (the wall's bottom, written as its first segment's).
    /// </summary>
    public bool InFile { get; init; } = true;

    /// <summary>Left out of the file while it holds <see cref="FileDefault"/> (the loader fills it in).</summary>
    public bool OmitWhenDefault { get; init; }

    /// <summary>The value the loader takes when the file leaves the field out (null: it must be given).</summary>
    public EditValue? FileDefault { get; init; }

    /// <summary>The value a file that leaves the field out means: the loader's default, else the field's own.</summary>
    public EditValue Omitted => FileDefault ?? Default;

    /// <summary>
    /// The field as the level file's rule has it: the rule's name, range, default and choices. A
    /// required number without a default starts at the value in range nearest 0.
    /// </summary>
    public static EditField From(FieldRule rule, double step = 1, string? label = null)
    {
        ArgumentNullException.ThrowIfNull(rule);
        return rule.Kind switch
        {
            FieldKind.Number => new EditField(rule.Name, EditFieldKind.Number)
            {
                Label = label ?? rule.Name,
                Min = Exact(rule.Min),
                Max = Exact(rule.Max),
                DefaultNumber = rule.DefaultNumber is { } d ? Exact(d) : Math.Clamp(0.0, Exact(rule.Min), Exact(rule.Max)),
                FileDefault = rule.DefaultNumber is { } fd ? EditValue.Of(Exact(fd)) : null,
                Step = step,
            },
            FieldKind.Text when rule.Choices is { Count: > 0 } choices => new EditField(rule.Name, EditFieldKind.Choice)
            {
                Label = label ?? rule.Name,
                Choices = choices,
                DefaultText = rule.DefaultText ?? choices[0],
                FileDefault = rule.DefaultText is { } ct ? EditValue.Of(ct) : null,
            },
            FieldKind.Text => new EditField(rule.Name, EditFieldKind.Text)
            {
                Label = label ?? rule.Name,
                DefaultText = rule.DefaultText ?? "",
                FileDefault = rule.DefaultText is { } t ? EditValue.Of(t) : null,
                MaxLength = rule.MaxLength == int.MaxValue ? 200 : rule.MaxLength,
            },
            _ => throw new ArgumentException($"{rule.Name} holds {rule.Kind.ToString().ToLowerInvariant()}s; an editor field is a number, a choice or a text.", nameof(rule)),
        };
    }

    /// <summary>A rule's number as its author wrote it (0.2, not the float's 0.200000003).</summary>
    private static double Exact(float value) => double.Parse(value.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>The value a thing of this field starts with.</summary>
    public EditValue Default => Kind == EditFieldKind.Number ? EditValue.Of(DefaultNumber) : EditValue.Of(DefaultText);

    /// <summary>A number kept within the field's range.</summary>
    public double Clamp(double value) => Math.Clamp(value, Min, Max);

    /// <summary>A value as the panel shows it: numbers with at most two decimals.</summary>
    public string Show(EditValue value) => Kind == EditFieldKind.Number
        ? value.Number.ToString("0.##", CultureInfo.InvariantCulture)
        : value.Text ?? "";
}
