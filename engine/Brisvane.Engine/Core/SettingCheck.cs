using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// The checks engine setters share. A refused value leaves the setting as it was and logs one
/// line naming the object, the setting and the value; nothing is formatted for a value that passes,
/// so the checks cost a comparison or two on the paths that run every frame.
/// </summary>
internal static class SettingCheck
{
    public static bool Finite(float value, Component owner, string member)
    {
        if (float.IsFinite(value)) return true;
        Refuse(owner, member, value, "is not a finite number");
        return false;
    }

    public static bool Finite(Vector2 value, Component owner, string member)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y)) return true;
        Refuse(owner, member, value, "is not finite");
        return false;
    }

    public static bool Finite(Vector3 value, Component owner, string member)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) return true;
        Refuse(owner, member, value, "is not finite");
        return false;
    }

    public static bool Finite(Vector4 value, Component owner, string member)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && float.IsFinite(value.W)) return true;
        Refuse(owner, member, value, "is not finite");
        return false;
    }

    public static bool Finite(Quaternion value, Component owner, string member)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && float.IsFinite(value.W)
            && value.LengthSquared() > 1e-12f) return true;
        Refuse(owner, member, value, "is not a finite rotation");
        return false;
    }

    /// <summary>Finite and greater than zero.</summary>
    public static bool Positive(float value, Component owner, string member)
    {
        if (value > 0f && float.IsFinite(value)) return true;
        Refuse(owner, member, value, "is not a positive number");
        return false;
    }

    /// <summary>Finite and zero or more.</summary>
    public static bool NotNegative(float value, Component owner, string member)
    {
        if (value >= 0f && float.IsFinite(value)) return true;
        Refuse(owner, member, value, "is not zero or a positive number");
        return false;
    }

    /// <summary>Within min..max (both included).</summary>
    public static bool Within(float value, float min, float max, Component owner, string member)
    {
        if (value >= min && value <= max) return true;
        Refuse(owner, member, value, $"is outside {min}..{max}");
        return false;
    }

    public static bool Within(int value, int min, int max, Component owner, string member)
    {
        if (value >= min && value <= max) return true;
        Refuse(owner, member, value, $"is outside {min}..{max}");
        return false;
    }

    public static void Refuse<T>(Component owner, string member, T value, string rule) =>
        Log.Error($"{Describe(owner)}: {member} {value} {rule}; the value was refused.", owner);

    /// <summary>"Kind on object", the way every refusal names what it refused.</summary>
    public static string Describe(Component owner) =>
        owner is Transform ? $"{owner.GetType().Name} of {owner.Name}" : $"{owner.GetType().Name} on {owner.Name}";
}
