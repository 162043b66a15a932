/*
 * Names the shared colours once and dresses the two climbers in fixed outfits. The outfits spell
 * out their own hex values, so changing a named colour leaves the clothes as they were.
 */
using Brisvane.Engine;

namespace Slingclimb.Art;

/// <summary>The game's colours.</summary>
internal static class Palette
{
    public static readonly Color Ink = Color.FromHex("#1B2240");
    public static readonly Color White = Color.White;
    public static readonly Color Cream = Color.FromHex("#FFF7E8");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Sky = Color.FromHex("#4F9DFF");
    public static readonly Color PlayerBlue = Color.FromHex("#2E86FF");
    public static readonly Color RivalRed = Color.FromHex("#FF4D5E");
    public static readonly Color Green = Color.FromHex("#34C77B");
    public static readonly Color Orange = Color.FromHex("#FF8A2B");
    /// <summary>
    /// The fourth number is opacity: 0.78 lets a little of the scene through, and TrackDark at 0.55
    /// lets through more.
    /// </summary>
    public static readonly Color PanelBack = new(0.08f, 0.1f, 0.2f, 0.78f);
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color TrackDark = new(0.1f, 0.12f, 0.25f, 0.55f);

    /// <summary>How a climber is dressed.</summary>
    public sealed record Outfit(Color Shirt, Color Pants, Color Skin, Color Helmet, Color Shoes, Color Pack);

    /// <summary>
    /// Arguments follow Outfit's order, and since all six are colours the compiler cannot catch a
    /// swap. The shirt repeats PlayerBlue's value.
    /// </summary>
    public static readonly Outfit Player = new(
        Color.FromHex("#2E86FF"), Color.FromHex("#23305E"), Color.FromHex("#F2C39B"), Color.FromHex("#FFD23F"),
        Color.FromHex("#FF6B3D"), Color.FromHex("#FF8A2B"));

    /// <summary>
    /// The shirt repeats RivalRed's value, so change both together.
    /// </summary>
    public static readonly Outfit Rival = new(
        Color.FromHex("#FF4D5E"), Color.FromHex("#2A2233"), Color.FromHex("#C98E6B"), Color.FromHex("#8E5BFF"),
        Color.FromHex("#FFFFFF"), Color.FromHex("#5B3FD9"));
}
