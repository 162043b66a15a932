namespace Brisvane.Engine;

/// <summary>Numbered pictures on one texture; a text label shows picture n for the tag &lt;sprite index=n&gt;.</summary>
public sealed class SpriteSheet : Asset
{
    public SpriteSheet(string name, Texture2D texture, Sprite[] sprites)
    {
        Name = name;
        Texture = texture;
        Sprites = sprites;
    }

    public Texture2D Texture { get; }

    public IReadOnlyList<Sprite> Sprites { get; }

    public int Count => Sprites.Count;

    public Sprite? Get(int index) => (uint)index < (uint)Sprites.Count ? Sprites[index] : null;

    /// <summary>Cuts a texture into a grid of equal cells, numbered row by row from the top-left.</summary>
    public static SpriteSheet FromGrid(string name, Texture2D texture, int columns, int rows, int count)
    {
        float w = (float)texture.Width / columns, h = (float)texture.Height / rows;
        var sprites = new Sprite[Math.Min(count, columns * rows)];
        for (int i = 0; i < sprites.Length; i++)
        {
            int cx = i % columns, cy = i / columns;
            sprites[i] = new Sprite($"{name}_{i}", texture, new RectF(cx * w, cy * h, w, h));
        }
        return new SpriteSheet(name, texture, sprites);
    }
}
