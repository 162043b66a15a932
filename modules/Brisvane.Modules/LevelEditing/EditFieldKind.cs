namespace Brisvane.Modules;

/// <summary>What an editable field of a thing holds.</summary>
public enum EditFieldKind
{
    /// <summary>A number within a range, nudged by a step.</summary>
    Number,

    /// <summary>One of a few texts.</summary>
    Choice,

    /// <summary>A short line of text.</summary>
    Text,
}
