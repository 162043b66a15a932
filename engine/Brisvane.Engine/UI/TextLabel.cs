using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// A UI text label. Its text may hold sprite tags (&lt;sprite index=N&gt;), drawn inline from its
/// sprite sheet. The window draws it with a real font, an optional outline and shadow.
/// </summary>
public sealed class TextLabel : Graphic
{
    [Authored] private string text = "";
    [Authored] private float fontSize = 48f;
    [Authored] private TextAnchor alignment = TextAnchor.MiddleCenter;
    [Authored(Optional = true)] private SpriteSheet? spriteSheet;
    [Authored] private bool bold;
    [Authored] private float outlineWidth;
    [Authored] private Color outlineColor = Color.Black;
    [Authored] private Vector2 shadowOffset;
    [Authored] private Color shadowColor = new(0f, 0f, 0f, 0.4f);
    [Authored] private float letterSpacing;
    [Authored] private bool wordWrap;

    private string? parsedText;
    private readonly List<TextRun> runs = new(4); // room for a picture between two texts, so a change in play parses in place

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public float FontSize
    {
        get => fontSize;
        set
        {
            if (SettingCheck.Positive(value, this, nameof(FontSize))) fontSize = value;
        }
    }

    public TextAnchor Alignment { get => alignment; set => alignment = value; }

    public SpriteSheet? SpriteSheet { get => spriteSheet; set => spriteSheet = value; }

    public bool Bold { get => bold; set => bold = value; }

    public float OutlineWidth
    {
        get => outlineWidth;
        set
        {
            if (SettingCheck.NotNegative(value, this, nameof(OutlineWidth))) outlineWidth = value;
        }
    }

    public Color OutlineColor { get => outlineColor; set => outlineColor = value; }

    public Vector2 ShadowOffset
    {
        get => shadowOffset;
        set
        {
            if (SettingCheck.Finite(value, this, nameof(ShadowOffset))) shadowOffset = value;
        }
    }

    public Color ShadowColor { get => shadowColor; set => shadowColor = value; }

    public float LetterSpacing
    {
        get => letterSpacing;
        set
        {
            if (SettingCheck.Finite(value, this, nameof(LetterSpacing))) letterSpacing = value;
        }
    }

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
