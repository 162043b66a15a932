/*
 * Chooses how a texture is read between texels: the nearest one, or a blend of neighbours.
 */
namespace Brisvane.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}
