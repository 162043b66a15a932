using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// A UI text label. Its text may hold sprite tags (&lt;sprite index=N&gt;), drawn inline from its
/// sprite sheet. The window draws it with a real font, an optional outline and shadow.
/// </summary>
public sealed class TextLabel : Graphic
{
    [Authored] public string text = "";
    [Authored] public float fontSize = 48f;
    [Authored] public TextAnchor alignment = TextAnchor.MiddleCenter;
    [Authored(Optional = true)] public SpriteSheet? spriteSheet;
    [Authored] public bool bold;
    [Authored] public float outlineWidth;
    [Authored] public Color outlineColor = Color.Black;
    [Authored] public Vector2 shadowOffset;
    [Authored] public Color shadowColor = new(0f, 0f, 0f, 0.4f);
    [Authored] public float letterSpacing;
    [Authored] public bool wordWrap;

    private string? parsedText;
    private readonly List<TextRun> runs = new();

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public float FontSize { get => fontSize; set => fontSize = value; }

    public TextAnchor Alignment { get => alignment; set => alignment = value; }

    public SpriteSheet? SpriteSheet { get => spriteSheet; set => spriteSheet = value; }

    public bool Bold { get => bold; set => bold = value; }

    public float OutlineWidth { get => outlineWidth; set => outlineWidth = value; }

    public Color OutlineColor { get => outlineColor; set => outlineColor = value; }

    public Vector2 ShadowOffset { get => shadowOffset; set => shadowOffset = value; }

    public Color ShadowColor { get => shadowColor; set => shadowColor = value; }

    public float LetterSpacing { get => letterSpacing; set => letterSpacing = value; }

    public bool WordWrap { get => wordWrap; set => wordWrap = value; }

    /// <summary>The text split at its sprite tags (parsed again only when the text changes).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!ReferenceEquals(parsedText, text))
            {
                TextMarkup.Parse(text, runs);
                parsedText = text;
            }
            return runs;
        }
    }
}
