using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// The input snapshot of the current frame, taken once at its start: the primary pointer (the
/// first finger, or mouse button 0) and the touch records of every finger. Positions are logical
/// screen pixels with the origin at the bottom-left corner.
/// </summary>
public sealed class Input
{
    private sealed class Tracked
    {
        public int Id;
        public Vector2 Start, Last;
        public double StartTime;
        public bool Seen;
        public bool Over; // reported as ended or canceled; dropped next frame
    }

    private readonly World world;
    private readonly InputSample sample = new();
    private readonly List<Tracked> tracked = new();
    private readonly Stack<Tracked> spare = new();
    private Touch[] touches = new Touch[10];
    private int touchCount;
    private bool held, prevHeld;
    private uint keys, prevKeys;
    private Vector2 position;
    private int enhancedTouchUsers;

    internal Input(World world) => this.world = world;

    /// <summary>Where input comes from; none means no input at all.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>A touch that ends within this many seconds and this many pixels of its start is a tap.</summary>
    public double TapMaxDuration { get; set; } = 0.5;

    public float TapMaxDistance { get; set; } = 40f;

    /// <summary>The raw sample of this frame, as the source reported it (replays record it).</summary>
    public InputSample LastSample => sample;

    /// <summary>The bit of a key in <see cref="InputSample.KeysDown"/>.</summary>
    public static uint KeyBit(Key key) => 1u << (int)key;

    /// <summary>The key is held this frame.</summary>
    public bool GetKey(Key key) => (keys & KeyBit(key)) != 0;

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => (keys & ~prevKeys & KeyBit(key)) != 0;

    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(Key key) => (~keys & prevKeys & KeyBit(key)) != 0;

    /// <summary>Any of the keys (bits of <see cref="Key"/>) went down this frame.</summary>
    public bool AnyKeyDown(uint mask) => (keys & ~prevKeys & mask) != 0;

    /// <summary>The window has the focus (always, without a window).</summary>
    public bool WindowFocused { get; private set; } = true;

    public bool WindowMinimized { get; private set; }

    /// <summary>Keys standing in for the pointer (off unless the game switches it on).</summary>
    public KeyPointer KeyPointer { get; } = new();

    /// <summary>The pointer is held by keys this frame, not by the mouse or a finger (the UI ignores it).</summary>
    public bool PointerFromKeys => KeyPointer.Active;

    private bool suspended, waitForRelease;

    /// <summary>
    /// While suspended (a pause panel is up) the game's pointer and touch reads see nothing; the
    /// UI's buttons still do, and keys still read. When it ends, the game sees the pointer again
    /// from the first frame it is up: the click that resumed is not also a pull or a grab.
    /// </summary>
    public bool Suspended
    {
        get => suspended;
        set
        {
            if (suspended && !value) waitForRelease = true;
            suspended = value;
        }
    }

    private bool Gated => suspended || waitForRelease;

    /// <summary>The pointer went down this frame.</summary>
    public bool GetPointerDown() => !Gated && held && !prevHeld;

    /// <summary>The pointer is held this frame.</summary>
    public bool GetPointer() => !Gated && held;

    /// <summary>The pointer went up this frame.</summary>
    public bool GetPointerUp() => !Gated && !held && prevHeld;

    /// <summary>The game's pointer reads see nothing until the pointer is up again (a press a button took).</summary>
    internal void ClaimPointer() => waitForRelease = true;

    // The UI's view: not suspended with the game.
    internal bool PointerWentDown => held && !prevHeld;

    internal bool PointerWentUp => !held && prevHeld;

    /// <summary>Current pointer position (the last one while the pointer is up).</summary>
    public Vector2 PointerPosition => position;

    /// <summary>The extended touch records are available while at least one user has switched them on.</summary>
    public bool EnhancedTouchEnabled => enhancedTouchUsers > 0;

    public void EnableEnhancedTouch() => enhancedTouchUsers++;

    public void DisableEnhancedTouch()
    {
        if (enhancedTouchUsers > 0) enhancedTouchUsers--;
    }

    /// <summary>Touch records active this frame (down, or ended this frame), in the order the fingers went down.</summary>
    public ReadOnlySpan<Touch> ActiveTouches => EnhancedTouchEnabled && !Gated ? touches.AsSpan(0, touchCount) : ReadOnlySpan<Touch>.Empty;

    /// <summary>Touch records regardless of the extended switch (the pointer's own view).</summary>
    public int TouchCount => touchCount;

    public Touch GetTouch(int index) => (uint)index < (uint)touchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void BeginFrame()
    {
        prevHeld = held;
        sample.Clear();
        if (Source is not null)
        {
            try { Source.Sample(sample); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        prevKeys = keys;
        keys = sample.KeysDown;
        WindowFocused = sample.WindowFocused;
        WindowMinimized = sample.WindowMinimized;

        double now = world.Time.UnscaledTimeAsDouble;
        ApplyKeyPointer(now);
        touchCount = 0;

        // Fingers that ended last frame are gone now.
        for (int i = tracked.Count - 1; i >= 0; i--)
            if (tracked[i].Over)
            {
                spare.Push(tracked[i]);
                tracked.RemoveAt(i);
            }
        foreach (var t in tracked) t.Seen = false;

        if (sample.Touches.Count > 0)
        {
            foreach (var raw in sample.Touches) Observe(raw.Id, raw.Position, raw.Canceled, now);
        }
        else if (sample.MouseDown)
        {
            Observe(0, sample.MousePosition, false, now);
        }
        else if (keyPointerDown)
        {
            Observe(0, keyPointerPosition, false, now);
        }

        // Fingers not reported this frame ended this frame.
        foreach (var t in tracked)
        {
            if (t.Seen || t.Over) continue;
            t.Over = true;
            bool tap = now - t.StartTime <= TapMaxDuration && Vector2.Distance(t.Start, t.Last) <= TapMaxDistance;
            Push(new Touch(t.Id, TouchPhase.Ended, t.Last, t.Start, now, t.StartTime, tap));
        }

        held = false;
        for (int i = 0; i < touchCount; i++)
        {
            var phase = touches[i].Phase;
            if (phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary)
            {
                held = true;
                position = touches[i].Position;
                break;
            }
        }
        if (!held && sample.Touches.Count == 0) position = KeyPointer.Active ? keyPointerPosition : sample.MousePosition;
        if (waitForRelease && !suspended && !held && !prevHeld) waitForRelease = false;
    }

    // Changes only what this frame sees: the raw sample stays as the source reported it for replays.
    private bool keyPointerDown;
    private Vector2 keyPointerPosition;

    private void ApplyKeyPointer(double now)
    {
        var kp = KeyPointer;
        bool wasDown = keyPointerDown;
        keyPointerDown = false;
        bool byHand = sample.MouseDown || sample.Touches.Count > 0;
        // Keys already held when it is switched on (the Enter that pressed a panel's button) wait for their release.
        if (!kp.Enabled || suspended) kp.Armed = false;
        else if (!kp.Armed && (keys & kp.Keys) == 0) kp.Armed = true;
        if (kp.Armed && !byHand && (keys & kp.Keys) != 0)
        {
            if (!wasDown) kp.Since = now;
            float drag = MathF.Min(kp.MaxDrag, (float)(now - kp.Since) * kp.DragPerSecond);
            kp.Last = kp.Origin - new Vector2(0f, drag);
            keyPointerDown = true;
            keyPointerPosition = kp.Last;
            kp.Active = true;
        }
        else
        {
            // The frame after the keys let go is still theirs: the pointer is released where they had dragged it.
            kp.Active = wasDown && !byHand;
            if (kp.Active) keyPointerPosition = kp.Last;
        }
    }

    private void Observe(int id, Vector2 pos, bool canceled, double now)
    {
        Tracked? t = null;
        foreach (var x in tracked)
            if (x.Id == id && !x.Over) { t = x; break; }

        if (t is null)
        {
            if (canceled) return;
            t = spare.Count > 0 ? spare.Pop() : new Tracked();
            t.Id = id;
            t.Start = t.Last = pos;
            t.StartTime = now;
            t.Seen = true;
            t.Over = false;
            tracked.Add(t);
            Push(new Touch(id, TouchPhase.Began, pos, pos, now, now, false));
            return;
        }

        if (canceled)
        {
            // Reported once as canceled; the finger is then forgotten (Seen stays false).
            Push(new Touch(id, TouchPhase.Canceled, pos, t.Start, now, t.StartTime, false));
            t.Last = pos;
            t.Seen = true;
            t.Over = true;
            return;
        }

        var phase = pos == t.Last ? TouchPhase.Stationary : TouchPhase.Moved;
        t.Last = pos;
        t.Seen = true;
        Push(new Touch(id, phase, pos, t.Start, now, t.StartTime, false));
    }

    private void Push(Touch touch)
    {
        if (touchCount == touches.Length) Array.Resize(ref touches, touches.Length * 2);
        touches[touchCount++] = touch;
    }
}
