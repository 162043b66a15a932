using System.Globalization;
using System.Numerics;
using Brisvane.Engine;

namespace Slingclimb.Tools;

/// <summary>A span a person's figure falls in: drawn afresh, uniformly, each time it is needed.</summary>
public readonly record struct Span(float Min, float Max)
{
    public float Draw(GameRandom random) => Max <= Min ? Min : random.Range(Min, Max);

    public Span Plus(float by) => new(Min + by, Max + by);

    public float Middle => 0.5f * (Min + Max);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Min:0.##}–{Max:0.##}");
}

/// <summary>
/// How a person plays, as it was watched in the real window: every figure a span (no two pulls of
/// a person are the same), times in seconds, drags in pixels of the window they play in at its
/// default size, converted through the letterbox into the game's logical 1080 × 1920.
/// </summary>
public sealed record PersonTimings
{
    /// <summary>From something happening on the screen to the hand moving.</summary>
    public Span Reaction { get; init; } = new(0.25f, 0.45f);

    /// <summary>Reading a panel before pressing its button.</summary>
    public Span ReadPanel { get; init; } = new(0.6f, 1.4f);

    /// <summary>Thought before each pull, from seeing the climber hang.</summary>
    public Span Think { get; init; } = new(0.5f, 1.6f);

    /// <summary>How far a pull drags, in window pixels.</summary>
    public Span DragPixels { get; init; } = new(160f, 300f);

    /// <summary>How long a pull's drag takes.</summary>
    public Span DragSeconds { get; init; } = new(0.25f, 0.7f);

    /// <summary>From letting go of a pull to the grab tap.</summary>
    public Span GrabDelay { get; init; } = new(0.55f, 0.95f);

    /// <summary>The share of grab taps that come too early or too late (half each way).</summary>
    public float MistimedShare { get; init; } = 0.1f;

    /// <summary>When a mistimed tap comes, after letting go.</summary>
    public Span EarlyGrab { get; init; } = new(0.25f, 0.45f);

    public Span LateGrab { get; init; } = new(1.1f, 1.5f);

    /// <summary>How long a tap's finger stays down.</summary>
    public Span TapSeconds { get; init; } = new(0.06f, 0.14f);

    /// <summary>
    /// Knows the course: over a gap at tap time, waits until it sees wall under the climber. A
    /// first-time player taps when the rhythm says so and taps again when it missed.
    /// </summary>
    public bool WaitsForWall { get; init; }

    /// <summary>
    /// The window played in: the default one on a 1920 × 1080 screen (nine tenths of the height,
    /// 9:16, as the window first opens), so 160–300 px of drag are 316–593 of the game's pixels.
    /// </summary>
    public int WindowWidth { get; init; } = 547;

    public int WindowHeight { get; init; } = 972;

    /// <summary>Game pixels per window pixel: the letterbox fits 1080 × 1920 into the window.</summary>
    public float LogicalPerPixel => 1f / MathF.Min(WindowWidth / LogicalWidth, WindowHeight / LogicalHeight);

    /// <summary>A point of the window (pixels from its top-left corner) in the game's logical pixels (origin bottom-left).</summary>
    public Vector2 ToLogical(Vector2 window)
    {
        float scale = 1f / LogicalPerPixel;
        float offsetX = 0.5f * (WindowWidth - LogicalWidth * scale), offsetY = 0.5f * (WindowHeight - LogicalHeight * scale);
        return new Vector2((window.X - offsetX) / scale, LogicalHeight - (window.Y - offsetY) / scale);
    }

    private const float LogicalWidth = 1080f, LogicalHeight = 1920f;

    /// <summary>The numbers of the new players, watched in the real window.</summary>
    public static readonly PersonTimings FirstTime = new();

    /// <summary>Someone who has played a few evenings: quicker, surer drags, knows where the gaps are.</summary>
    public static readonly PersonTimings Practised = new()
    {
        Reaction = new(0.25f, 0.4f),
        ReadPanel = new(0.4f, 0.9f),
        Think = new(0.3f, 1.0f),
        DragPixels = new(190f, 300f),
        DragSeconds = new(0.2f, 0.45f),
        GrabDelay = new(0.55f, 0.85f),
        MistimedShare = 0.05f,
        WaitsForWall = true,
    };
}
