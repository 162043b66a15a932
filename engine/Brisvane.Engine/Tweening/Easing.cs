namespace Brisvane.Engine;

/// <summary>The ease curves as functions of progress t in 0..1.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t) => t;

    /// <summary>Looks an ease up by name, case-insensitively ("InOutSine", "spring").</summary>
    public static bool TryParse(string name, out Ease ease) => Enum.TryParse(name, ignoreCase: true, out ease);
}
