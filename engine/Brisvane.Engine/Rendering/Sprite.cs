using System.Numerics;

namespace Brisvane.Engine;

/// <summary>A picture: a rectangle of a texture (pixels, y from the top of the texture).</summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, Texture2D texture, RectF rect, Vector2? pivot = null)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite FromTexture(Texture2D texture, string? name = null) =>
        new(name ?? texture.Name, texture, new RectF(0, 0, texture.Width, texture.Height));

    public Texture2D Texture { get; }

    public RectF Rect { get; }

    public Vector2 Pivot { get; }

    public float Width => Rect.Width;

    public float Height => Rect.Height;
}
