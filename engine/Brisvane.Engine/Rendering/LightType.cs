/*
 * Tells a directional light from a point light.
 */
namespace Brisvane.Engine;

public enum LightType
{
    Directional,
    Point,
}
