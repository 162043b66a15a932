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

    /// <summary>Runs frames until the condition holds (checked after each frame); false when it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Loads a scene of the catalogue at once.</summary>
    public void LoadScene(string name) => World.Scenes.LoadSceneNow(name);

    public void Dispose()
    {
        if (LogSink is not null) Log.RemoveSink(LogSink);
        World.Dispose();
    }
}
