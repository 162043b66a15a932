using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// The input of the current frame, worked out once at its start from the source's ordered events:
/// the primary pointer (the first finger, or mouse button 0), the touch records of every finger
/// and the keys. Positions are logical screen pixels with the origin at the bottom-left corner.
/// Presses are given out by <see cref="Router"/>: the pointer reads here see only the presses
/// that neither the UI nor a registered handler took.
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

    private enum Owner : byte
    {
        Nobody,
        UI,
        Handler,
        /// <summary>Taken from its owner (its handler went, a modal panel came up): nobody sees the rest of it.</summary>
        Gone,
    }

    private readonly World world;
    private readonly InputSample sample = new();
    private readonly InputFrameState state = new();
    private readonly List<Tracked> tracked = new();
    private readonly Stack<Tracked> spare = new();
    private readonly bool[] keyTaken = new bool[Key.MaxCode + 1];
    private Touch[] touches = new Touch[10];
    private int touchCount;
    private bool held, prevHeld;
    private Vector2 position, lastRouted;
    private int enhancedTouchUsers;
    private Owner owner;
    private IInputHandler? ownerHandler;
    private Vector2 pressStart;
    private double pressTime;

    internal Input(World world)
    {
        this.world = world;
        Router = new InputRouter(this);
    }

    /// <summary>Where input comes from; none means no input at all.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Gives presses and keys to the UI and then to the handlers a game registered.</summary>
    public InputRouter Router { get; }

    /// <summary>
    /// Puts scripted input in place of the current source (a window capture, a test, a demo) and
    /// returns it; <see cref="EndScript"/> gives the source back. Real input meanwhile is not seen.
    /// </summary>
    public ScriptedInput Script()
    {
        if (Source is ScriptedInput running && scripted == running) return running;
        replacedByScript = Source;
        scripted = new ScriptedInput();
        Source = scripted;
        return scripted;
    }

    /// <summary>Ends a script started by <see cref="Script"/>: the source it replaced reports again.</summary>
    public void EndScript()
    {
        if (scripted is null) return;
        if (ReferenceEquals(Source, scripted)) Source = replacedByScript;
        scripted = null;
        replacedByScript = null;
    }

    private ScriptedInput? scripted;
    private IInputSource? replacedByScript;

    /// <summary>A touch that ends within this many seconds and this many pixels of its start is a tap.</summary>
    public double TapMaxDuration { get; set; } = 0.5;

    public float TapMaxDistance { get; set; } = 40f;

    /// <summary>The raw sample of this frame, as the source reported it (recorders read it).</summary>
    public InputSample LastSample => sample;

    /// <summary>What this frame sees of each key, finger and the mouse before any press is given out.</summary>
    public InputFrameState Frame => state;

    /// <summary>The key is held this frame (and no handler took its press).</summary>
    public bool GetKey(Key key) => state.IsKeyDown(key) && !Taken(key);

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => state.IsKeyDown(key) && !state.WasKeyDown(key) && !Taken(key);

    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(Key key) => !state.IsKeyDown(key) && state.WasKeyDown(key) && !Taken(key);

    /// <summary>Any of the keys went down this frame.</summary>
    public bool AnyKeyDown(ReadOnlySpan<Key> keys)
    {
        foreach (var k in keys)
            if (GetKeyDown(k)) return true;
        return false;
    }

    private bool Taken(Key key) => key.IsValid && keyTaken[key.Code];

    /// <summary>The window has the focus (always, without a window).</summary>
    public bool WindowFocused { get; private set; } = true;

    public bool WindowMinimized { get; private set; }

    /// <summary>Keys standing in for the pointer (off unless the game switches it on).</summary>
    public KeyPointer KeyPointer { get; } = new();

    /// <summary>The pointer is held by keys this frame, not by the mouse or a finger (the UI ignores it).</summary>
    public bool PointerFromKeys => KeyPointer.Active;

    // The game's reads see nothing of a press that someone took, nor anything while a modal panel is up.
    private bool Gated => owner != Owner.Nobody || world.UI.ModalUp;

    /// <summary>The pointer went down this frame.</summary>
    public bool GetPointerDown() => !Gated && held && !prevHeld;

    /// <summary>The pointer is held this frame.</summary>
    public bool GetPointer() => !Gated && held;

    /// <summary>The pointer went up this frame.</summary>
    public bool GetPointerUp() => !Gated && !held && prevHeld;

    /// <summary>The pointer went down this frame, as a registered handler sees it: presses nobody took, and those it took.</summary>
    public bool GetPointerDown(IInputHandler handler) => Sees(handler) && held && !prevHeld;

    /// <summary>The pointer is held this frame, as a registered handler sees it.</summary>
    public bool GetPointer(IInputHandler handler) => Sees(handler) && held;

    /// <summary>The pointer went up this frame, as a registered handler sees it.</summary>
    public bool GetPointerUp(IInputHandler handler) => Sees(handler) && !held && prevHeld;

    // Before the router gives a new press out (the physics steps of its frame) it is nobody's yet, so every handler sees it.
    private bool Sees(IInputHandler handler) =>
        !world.UI.ModalUp && (owner == Owner.Nobody || (owner == Owner.Handler && ReferenceEquals(ownerHandler, handler)));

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
        state.Apply(sample);
        WindowFocused = sample.WindowFocused;
        WindowMinimized = sample.WindowMinimized;
        ReleaseTakenKeys();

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

        var fingers = state.Touches;
        if (fingers.Count > 0)
        {
            for (int i = 0; i < fingers.Count; i++) Observe(fingers[i].Id, fingers[i].Position, fingers[i].Canceled, now);
        }
        else if (state.MouseDown)
        {
            Observe(0, state.MousePosition, false, now);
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
        if (!held && fingers.Count == 0) position = KeyPointer.Active ? keyPointerPosition : state.MousePosition;
        // A press that was taken stays taken through the frame of its release; the next frame is free.
        if (owner != Owner.Nobody && world.UI.Modal is null && !held && !prevHeld)
        {
            owner = Owner.Nobody;
            ownerHandler = null;
        }
    }

    /// <summary>
    /// Gives out this frame's press, moves and release (the world calls it once a frame, between
    /// the physics steps and the frame hooks): a new press to the UI, then to the handlers; the
    /// rest of a press to its owner. Keys that went down go to the handlers.
    /// </summary>
    internal void Route()
    {
        double now = world.Time.UnscaledTimeAsDouble;
        if (held && !prevHeld)
        {
            pressStart = position;
            pressTime = now;
            lastRouted = position;
            var press = new PointerPress(position, position, now, now, PointerFromKeys);
            // Keys holding the pointer pull and grab; they press no button.
            bool byUi = !PointerFromKeys && world.UI.TryPress(position);
            // A button's press ended with its release: the next press is anyone's. The press that closed a modal panel is not.
            if (owner == Owner.UI) owner = Owner.Nobody;
            if (byUi || world.UI.ModalUp)
            {
                owner = Owner.UI;
            }
            else if (owner == Owner.Nobody && Router.OfferPress(press) is { } h)
            {
                owner = Owner.Handler;
                ownerHandler = h;
            }
        }
        else if (held && owner == Owner.Handler && position != lastRouted)
        {
            lastRouted = position;
            ownerHandler!.HandlePointerMove(new PointerPress(position, pressStart, pressTime, now, PointerFromKeys));
        }
        else if (!held && prevHeld)
        {
            world.UI.Release(position);
            if (owner == Owner.Handler) ownerHandler!.HandlePointerUp(new PointerPress(position, pressStart, pressTime, now, PointerFromKeys));
        }
        RouteKeys();
    }

    private void RouteKeys()
    {
        if (Router.Count == 0) return;
        var codes = state.ActiveKeyCodes;
        for (int i = 0; i < codes.Count; i++)
        {
            var key = new Key(codes[i]);
            if (state.IsKeyDown(key) && !state.WasKeyDown(key) && !keyTaken[key.Code] && Router.OfferKey(key))
            {
                keyTaken[key.Code] = true;
                takenKeys.Add(key.Code);
            }
        }
    }

    // A taken key is the handler's until the frame after its release.
    private void ReleaseTakenKeys()
    {
        for (int i = takenKeys.Count - 1; i >= 0; i--)
        {
            var key = new Key(takenKeys[i]);
            if (state.IsKeyDown(key) || state.WasKeyDown(key)) continue;
            keyTaken[key.Code] = false;
            takenKeys.RemoveAt(i);
        }
    }

    private readonly List<int> takenKeys = new();

    /// <summary>A modal panel came up: the press under way is taken from its owner, who is told it came up.</summary>
    internal void ModalOpened()
    {
        KeyPointer.Disarm();
        if (!(held || prevHeld)) return;
        if (owner == Owner.Handler)
            ownerHandler!.HandlePointerUp(new PointerPress(position, pressStart, pressTime, world.Time.UnscaledTimeAsDouble, PointerFromKeys));
        if (owner != Owner.UI) owner = Owner.Gone;
        ownerHandler = null;
    }

    /// <summary>A modal panel went: the press that closed it (if any) is the UI's until it is up.</summary>
    internal void ModalClosed()
    {
        owner = Owner.Gone;
        ownerHandler = null;
    }

    internal void Forget(IInputHandler handler)
    {
        if (owner == Owner.Handler && ReferenceEquals(ownerHandler, handler))
        {
            owner = Owner.Gone;
            ownerHandler = null;
        }
    }

    // Changes only what this frame sees: the raw sample stays as the source reported it for recorders.
    private bool keyPointerDown;
    private Vector2 keyPointerPosition;

    private void ApplyKeyPointer(double now)
    {
        var kp = KeyPointer;
        bool wasDown = keyPointerDown;
        keyPointerDown = false;
        bool byHand = state.MouseDown || state.Touches.Count > 0;
        bool keysHeld = AnyHeld(kp.Keys);
        // Keys already held when it is switched on (the Enter that pressed a panel's button) are not its press.
        if (!kp.Enabled || world.UI.ModalUp) kp.Disarm();
        else if (!kp.Armed && !keysHeld) kp.Armed = true;
        if (kp.Armed && !byHand && keysHeld)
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

    private bool AnyHeld(IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
            if (state.IsKeyDown(keys[i])) return true;
        return false;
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
