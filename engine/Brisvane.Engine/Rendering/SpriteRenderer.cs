using System.Numerics;

namespace Brisvane.Engine;

/// <summary>Draws a sprite on a quad in the world, facing its object's -z (towards a camera looking along +z).</summary>
public sealed class SpriteRenderer : Renderer
{
    [Authored(Optional = true)] public Sprite? sprite;
    [Authored] public Color color = Color.White;
    [Authored] public Vector2 size = Vector2.One;
    [Authored] public bool billboard;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    public Color Color { get => color; set => color = value; }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size { get => size; set => size = value; }

    /// <summary>Always face the camera.</summary>
    public bool Billboard { get => billboard; set => billboard = value; }
}
