namespace Brisvane.Engine;

/// <summary>Stored text, read whole.</summary>
public sealed class TextAsset : Asset
{
    public TextAsset() { }

    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Text { get; set; } = "";

    /// <summary>Reads a text file into an asset named after the file.</summary>
    public static TextAsset FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path));
}
