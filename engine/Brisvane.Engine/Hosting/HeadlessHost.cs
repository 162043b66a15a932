using System.Numerics;
using System.Runtime.CompilerServices;
namespace Brisvane.Engine;

/// <summary>
/// Runs a world without a window: a fixed frame time, a seed and scripted input, so the same
/// seed and the same input give the same game frame for frame. Tests, benchmarks, bots and
/// replays run on it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(WorldSettings? settings = null, float frameTime = 1f / 60f, bool captureLog = true)
    {
        FrameTime = frameTime;
        World = new World(settings);
        World.Input.Source = Input;
        World.Audio.Recording = true;
        if (captureLog)
        {
            LogSink = new MemoryLogSink();
            Log.AddSink(LogSink);
        }
    }

    public World World { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>What was logged while this host ran (when capturing).</summary>
    public MemoryLogSink? LogSink { get; }

    public float FrameTime { get; }

    public int FramesRun { get; private set; }

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.RunFrame(FrameTime);
            FramesRun++;
        }
    }

    /// <summary>Runs frames for a number of seconds of frame time.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>
    /// Runs frames until the condition holds (checked before each frame and after the last) and
    /// returns how many frames that took. A condition that never holds within the limit is a
    /// failure, not an answer: it throws, naming the condition, so a test cannot pass by ignoring
    /// it. Use <see cref="TryRunUntil"/> to ask whether something happens.
    /// </summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 60 * 60,
        [CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        int frames = RunFor(condition, maxFrames);
        if (frames < 0) throw new TimeoutException($"{what} did not happen within {maxFrames} frames");
        return frames;
    }

    /// <summary>Runs frames until the condition holds; false when it never did within the limit.</summary>
    public bool TryRunUntil(Func<bool> condition, int maxFrames = 60 * 60) => RunFor(condition, maxFrames) >= 0;

    private int RunFor(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        return condition() ? maxFrames : -1;
    }

    /// <summary>
    /// A tap where a finger would: press at the point (pixels, origin bottom-left) for one frame,
    /// release and run the frame of the release.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Input.Press(at);
        Step();
        Input.Release();
        Step();
    }

    public void Tap(float x, float y) => Tap(new Vector2(x, y));

    /// <summary>
    /// Clicks a button the way a player would: once it takes presses (a button that just appeared
    /// waits <see cref="UIEventSystem.AppearDelay"/>), a tap at the centre of its rectangle. The
    /// button fires on the release over it, so its listeners have run when this returns.
    /// </summary>
    public void Click(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var rect = button.SceneObject.RectTransform
            ?? throw new ArgumentException($"The button on '{button.SceneObject.Name}' has no UI rectangle to click.", nameof(button));
        for (int i = 0; i < 600 && button.IsActiveAndEnabled && !World.UI.TakesPresses(button); i++) Step();
        Tap(rect.WorldRect.Center);
    }

    /// <summary>
    /// A drag: press at <paramref name="from"/> for a frame, move to <paramref name="to"/> in equal
    /// steps, one frame each, then (unless told to hold) release and run the frame of the release.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A drag takes at least one frame of movement.");
        Input.Press(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.MoveTo(from + (to - from) * i / frames);
            Step();
        }
        if (!release) return;
        Input.Release();
        Step();
    }

    /// <summary>Loads a scene of the catalogue at once.</summary>
    public void LoadScene(string name) => World.Scenes.LoadSceneNow(name);

    /// <summary>
    /// Adds a scene to the catalogue and loads it at once (a test's tiny scene). The name must be
    /// new: loading by name finds the first scene of that name, so a second builder under an old
    /// name would never run.
    /// </summary>
    public void LoadScene(string name, Action<World> build)
    {
        if (World.Scenes.Catalogue.IndexOf(name) >= 0)
            throw new ArgumentException($"The catalogue already has a scene named '{name}'; give this one a name of its own.", nameof(name));
        World.Scenes.Catalogue.Add(name, build);
        LoadScene(name);
    }

    public void Dispose()
    {
        if (LogSink is not null) Log.RemoveSink(LogSink);
        World.Dispose();
    }
}
