using System.Globalization;

namespace Brisvane.Modules;

/// <summary>
/// The problems found in one level file, each naming the field by its path, the value and the
/// rule it breaks ("holds[2].x = 900: ..."). The game adds the ones its own rules find.
/// </summary>
public sealed class LevelFileProblems
{
    private readonly List<string> problems = new();

    internal LevelFileProblems(string fileName) => FileName = fileName;

    /// <summary>The file's name as it is shown (control characters escaped).</summary>
    public string FileName { get; }

    public int Count => problems.Count;

    public IReadOnlyList<string> All => problems;

    /// <summary>A problem told in full.</summary>
    public void Add(string problem) => problems.Add(problem);

    /// <summary>"path = value: rule", the value a number as the author would write it.</summary>
    public void Add(string path, float value, string rule) => problems.Add($"{path} = {Format(value)}: {rule}");

    /// <summary>"path = value: rule", the value as it is to be shown.</summary>
    public void Add(string path, string shownValue, string rule) => problems.Add($"{path} = {shownValue}: {rule}");

    /// <summary>"path is missing: rule".</summary>
    public void Missing(string path, string rule) => problems.Add($"{path} is missing: {rule}");

    /// <summary>A number the way problems show it: at most two decimals, no thousands separator.</summary>
    public static string Format(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
