using System.Globalization;

namespace Brisvane.Modules;

/// <summary>
/// The rule for one field of a level file, as data: what it holds, whether it must be there, its
/// range, caps and default, and the words a problem with it is told in. Made with the factory
/// methods and adjusted with <c>with</c>; a file's fields together make an <see cref="ObjectRule"/>.
/// </summary>
/// <remarks>
/// Problems are told as "path = value: rule" ("holds[2].x = 900: the hold's place across the wall
/// must be from -23 to 23"); the message properties replace the default rule words. In the message
/// templates, {name}, {count}, {min}, {max} and {kind} stand for the field's name, the number of
/// entries found, the bounds and the kind of file ("level").
/// </remarks>
public sealed record FieldRule
{
    private FieldRule(string name, FieldKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = kind;
        What = name;
    }

    public string Name { get; }

    public FieldKind Kind { get; }

    /// <summary>What the value is, in the author's words ("the finish height"); problems start with it.</summary>
    public string What { get; init; }

    /// <summary>Whether the field must be given (null counts as not given).</summary>
    public bool Required { get; init; }

    /// <summary>The least number allowed (numbers, and each entry of a list of numbers).</summary>
    public float Min { get; init; } = float.MinValue;

    /// <summary>The greatest number allowed.</summary>
    public float Max { get; init; } = float.MaxValue;

    /// <summary>The number an optional field takes when it is not given.</summary>
    public float? DefaultNumber { get; init; }

    /// <summary>The text an optional field takes when it is not given (or is empty once trimmed).</summary>
    public string? DefaultText { get; init; }

    /// <summary>The numbers an optional list of numbers takes when it is not given.</summary>
    public IReadOnlyList<float>? DefaultNumbers { get; init; }

    /// <summary>The longest text allowed, in characters.</summary>
    public int MaxLength { get; init; } = int.MaxValue;

    /// <summary>Why a text may not be longer ("fit the title panel"); "characters" by default.</summary>
    public string? TooLongReason { get; init; }

    /// <summary>A text must be one line, without control characters.</summary>
    public bool OneLine { get; init; }

    /// <summary>Spaces around a text are dropped (an empty text then counts as not given).</summary>
    public bool Trim { get; init; }

    /// <summary>The only texts allowed (compared after trimming and, with <see cref="IgnoreCase"/>, in lower case).</summary>
    public IReadOnlyList<string>? Choices { get; init; }

    public bool IgnoreCase { get; init; }

    /// <summary>A test a text must pass (a colour code, say), with <see cref="CheckRule"/> telling what it failed.</summary>
    public Func<string, bool>? Check { get; init; }

    public string? CheckRule { get; init; }

    /// <summary>The fields of the object, or of each entry of a list of objects.</summary>
    public ObjectRule? Shape { get; init; }

    /// <summary>The fewest and most entries of a list.</summary>
    public int MinCount { get; init; }

    public int MaxCount { get; init; } = int.MaxValue;

    /// <summary>The numbers of a list must not go down.</summary>
    public bool Ascending { get; init; }

    /// <summary>The rule told when a required field is missing ("wall is missing: {this}").</summary>
    public string? MissingRule { get; init; }

    /// <summary>The rule told when the value has the wrong type (not a text, not a list, not an object).</summary>
    public string? WrongTypeRule { get; init; }

    /// <summary>The whole message for a list with fewer than <see cref="MinCount"/> entries.</summary>
    public string? TooFewMessage { get; init; }

    /// <summary>The whole message for a list with more than <see cref="MaxCount"/> entries.</summary>
    public string? TooManyMessage { get; init; }

    /// <summary>A finite number from min to max.</summary>
    public static FieldRule Number(string name, string what, float min, float max) =>
        new(name, FieldKind.Number) { What = what, Min = min, Max = max };

    /// <summary>A text of at most maxLength characters.</summary>
    public static FieldRule Text(string name, string what, int maxLength = int.MaxValue) =>
        new(name, FieldKind.Text) { What = what, MaxLength = maxLength };

    /// <summary>One of a few texts, trimmed and compared in lower case.</summary>
    public static FieldRule Choice(string name, string what, params string[] choices) =>
        new(name, FieldKind.Text) { What = what, Choices = choices, Trim = true, IgnoreCase = true };

    /// <summary>An object with the given fields.</summary>
    public static FieldRule Object(string name, ObjectRule shape) =>
        new(name, FieldKind.Object) { Shape = shape };

    /// <summary>A list of at most maxCount objects, each with the given fields.</summary>
    public static FieldRule List(string name, ObjectRule items, int maxCount) =>
        new(name, FieldKind.List) { Shape = items, MaxCount = maxCount };

    /// <summary>A list of at most maxCount numbers, each from min to max.</summary>
    public static FieldRule Numbers(string name, string what, float min, float max, int maxCount) =>
        new(name, FieldKind.Numbers) { What = what, Min = min, Max = max, MaxCount = maxCount };

    /// <summary>"use \"x\", \"y\" or \"z\"": what a choice allows.</summary>
    internal string ChoiceRule
    {
        get
        {
            var quoted = Choices!.Select(c => "\"" + c + "\"").ToList();
            return quoted.Count == 1 ? "use " + quoted[0] : "use " + string.Join(", ", quoted.Take(quoted.Count - 1)) + " or " + quoted[^1];
        }
    }

    internal string Fill(string template, int count, string kind) => template
        .Replace("{name}", Name, StringComparison.Ordinal)
        .Replace("{count}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{min}", MinCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{max}", MaxCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{kind}", kind, StringComparison.Ordinal);
}
