namespace Brisvane.Modules;

/// <summary>What a field of a level file holds.</summary>
public enum FieldKind
{
    /// <summary>A finite number within a range.</summary>
    Number,

    /// <summary>A text in double quotes: free, one of a few choices, or one a check accepts.</summary>
    Text,

    /// <summary>An object with fields of its own.</summary>
    Object,

    /// <summary>A list of objects, each with the same fields.</summary>
    List,

    /// <summary>A list of numbers.</summary>
    Numbers,
}
