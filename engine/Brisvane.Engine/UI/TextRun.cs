namespace Brisvane.Engine;

/// <summary>A piece of a label's text: plain text, or picture n of the label's sprite sheet.</summary>
public readonly record struct TextRun(string Text, int SpriteIndex)
{
    public bool IsSprite => SpriteIndex >= 0;

    public static TextRun Plain(string text) => new(text, -1);

    public static TextRun Picture(int index) => new("", index);
}
