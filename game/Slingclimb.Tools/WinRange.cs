using System.Globalization;

namespace Slingclimb.Tools;

/// <summary>The first-time player's win rate a level should have, in per cent, from a low to a high.</summary>
public readonly record struct WinRange(double Low, double High)
{
    public bool Holds(double percent) => percent >= Low - 1e-9 && percent <= High + 1e-9;

    /// <summary>"60-95" (or "60..95"); false when it is not two numbers from 0 to 100, the first not above the second.</summary>
    public static bool TryParse(string text, out WinRange range)
    {
        range = default;
        var parts = text.Replace("..", "-", StringComparison.Ordinal).Split('-');
        if (parts.Length != 2) return false;
        var inv = CultureInfo.InvariantCulture;
        if (!double.TryParse(parts[0].Trim().TrimEnd('%'), NumberStyles.Float, inv, out double lo) ||
            !double.TryParse(parts[1].Trim().TrimEnd('%'), NumberStyles.Float, inv, out double hi)) return false;
        if (!(lo >= 0 && hi <= 100 && lo <= hi)) return false;
        range = new WinRange(lo, hi);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Low:0.#}–{High:0.#} %");
}
