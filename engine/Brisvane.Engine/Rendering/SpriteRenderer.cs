using System.Numerics;

namespace Brisvane.Engine;

/// <summary>Draws a sprite on a quad in the world, facing its object's -z (towards a camera looking along +z).</summary>
public sealed class SpriteRenderer : Renderer
{
    [Authored(Optional = true)] private Sprite? sprite;
    [Authored] private Color color = Color.White;
    [Authored] private Vector2 size = Vector2.One;
    [Authored] private bool billboard;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    public Color Color { get => color; set => color = value; }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (SettingCheck.Finite(value, this, nameof(Size))) size = value;
        }
    }

    /// <summary>Always face the camera.</summary>
    public bool Billboard { get => billboard; set => billboard = value; }
}
