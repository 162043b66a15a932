using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Feedback;

/// <summary>
/// A short burst of confetti as the win panel comes up: paper bits thrown up from both top corners
/// of the card and over it, tumbling as they fall and fading out, with a golden glow behind the trophy, for about
/// a second and a half. Every bit's throw is fixed by its number (no draw from the game's random
/// generator, so a celebration changes nothing of what follows); it moves on the unscaled clock.
/// </summary>
public sealed class WinCelebration : Behaviour
{
    public const float Seconds = 1.6f, FadeSeconds = 0.45f;

    /// <summary>Where the bits are thrown from (logical pixels from the bottom left): the card's two top corners.</summary>
    public static readonly Vector2 LeftOrigin = new(190f, 1290f), RightOrigin = new(890f, 1290f);

    private const float Gravity = 2300f;

    [Authored] public RectTransform[] pieces = Array.Empty<RectTransform>();
    [Authored] public Image[] images = Array.Empty<Image>();
    [Authored(Optional = true)] public Image? glow;

    private Vector2[] velocity = Array.Empty<Vector2>();
    private float[] spin = Array.Empty<float>();
    private Color[] colors = Array.Empty<Color>();
    private double startedAt = -1;

    /// <summary>True while the confetti flies.</summary>
    public bool Playing => startedAt >= 0;

    public override void HandleCreate()
    {
        int n = pieces.Length;
        velocity = new Vector2[n];
        spin = new float[n];
        colors = new Color[n];
        for (int i = 0; i < n; i++)
        {
            // Even bits from the left corner, odd ones from the right, fanned mostly inwards so they
            // arc over the trophy in view instead of leaving by the screen's sides.
            float inward = i % 2 == 0 ? 1f : -1f;
            velocity[i] = new Vector2(inward * (-200f + 750f * Hash(i, 1)), 1100f + 800f * Hash(i, 2));
            spin[i] = (Hash(i, 3) - 0.5f) * 1400f;
            colors[i] = i < images.Length && images[i] is { } img ? img.Color : Color.White;
        }
        Stop();
    }

    // The win panel shows as the win state is entered, and hides as it is left.
    public override void HandleEnable() => Play();

    public override void HandleDisable() => Stop();

    /// <summary>Throws the confetti again from the start.</summary>
    public void Play()
    {
        startedAt = World.Time.UnscaledTimeAsDouble;
        foreach (var p in pieces)
            if (p is not null) p.SceneObject.SetActive(true);
        if (glow is not null) glow.SceneObject.SetActive(true);
        Place(0f);
    }

    public override void HandleLateFrame()
    {
        if (startedAt < 0) return;
        float t = (float)(World.Time.UnscaledTimeAsDouble - startedAt);
        if (t >= Seconds)
        {
            Stop();
            return;
        }
        Place(t);
    }

    // The bits' places at a moment of the throw.
    private void Place(float t)
    {
        float fade = t <= Seconds - FadeSeconds ? 1f : MathF.Max(0f, (Seconds - t) / FadeSeconds);
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i] is not { } p) continue;
            var from = i % 2 == 0 ? LeftOrigin : RightOrigin;
            var at = from + velocity[i] * t - new Vector2(0f, 0.5f * Gravity * t * t);
            p.Position = new Vector3(at, 0f);
            float angle = spin[i] * t;
            p.LocalRotation = MathUtil.FromEuler(0f, 0f, angle);
            // A flat bit seen turning over: narrower and wider as it tumbles.
            p.LocalScale = new Vector3(0.35f + 0.65f * MathF.Abs(MathF.Cos(angle * 0.05f)), 1f, 1f);
            if (i < images.Length && images[i] is { } img) img.Color = colors[i].WithAlpha(colors[i].A * fade);
        }
        if (glow is not null)
        {
            float k = MathF.Min(1f, t / 0.25f) * fade;
            glow.Color = glow.Color.WithAlpha(0.6f * k);
            glow.SceneObject.Transform.LocalScale = new Vector3(0.8f + 0.4f * MathF.Min(1f, t / 0.4f));
            glow.SceneObject.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, t * 40f);
        }
    }

    private void Stop()
    {
        startedAt = -1;
        foreach (var p in pieces)
            if (p is not null) p.SceneObject.SetActive(false);
        if (glow is not null) glow.SceneObject.SetActive(false);
    }

    // A number in [0, 1) fixed by the bit and what it is for.
    private static float Hash(int i, int salt)
    {
        uint h = (uint)(i * 0x9E3779B1) ^ (uint)(salt * 0x85EBCA77);
        h ^= h >> 15;
        h *= 0x2C1B3C6D;
        h ^= h >> 12;
        h *= 0x297A2D39;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
