namespace Brisvane.Engine.Desktop;

/// <summary>
/// A command-line option a game adds to the host's own: its name (with the dashes), the name of
/// its value in the help (null for a flag) and one line or more of help.
/// </summary>
public sealed record GameOption(string Name, string? ValueName, string Help)
{
    public bool TakesValue => ValueName is not null;

    public static GameOption Flag(string name, string help) => new(name, null, help);

    public static GameOption Value(string name, string valueName, string help) => new(name, valueName, help);
}
