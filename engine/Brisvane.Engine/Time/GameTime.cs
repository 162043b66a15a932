namespace Brisvane.Engine;

/// <summary>
/// The world's clock: scaled time (what the game runs on), unscaled time (real seconds), the
/// time scale, the physics step and the frame count. Inside a physics step the deltas read as
/// the fixed step.
/// </summary>
public sealed class GameTime
{
    private double time;
    private double unscaledTime;
    private double fixedTime;
    private float deltaTime;
    private float unscaledDeltaTime;
    private float timeScale = 1f;
    private float fixedDeltaTime;

    internal GameTime(float fixedDeltaTime) => this.fixedDeltaTime = fixedDeltaTime;

    /// <summary>Scaled seconds since the world started.</summary>
    public float Time => (float)time;

    public double TimeAsDouble => time;

    /// <summary>Scaled duration of this frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : deltaTime;

    public float UnscaledTime => (float)unscaledTime;

    public double UnscaledTimeAsDouble => unscaledTime;

    public float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>How fast game time runs against real time; 0 pauses it. Never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                Log.Error($"GameTime: TimeScale {value} is not a finite number zero or more; it stays {timeScale}.");
                return;
            }
            timeScale = value;
        }
    }

    /// <summary>Length of one physics step, seconds.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"GameTime: FixedDeltaTime {value} is not a positive number of seconds; it stays {fixedDeltaTime}.");
                return;
            }
            fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled time of the last physics step.</summary>
    public float FixedTime => (float)fixedTime;

    /// <summary>Frames run so far (the current frame's number during a frame; the first frame is 1).</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f) || !float.IsFinite(realDelta))
        {
            // A clock that jumped must not make world time infinite or run it backwards.
            Log.Error($"World: RunFrame frame time {realDelta} is not a finite number of seconds zero or more; the frame runs as 0.");
            realDelta = 0f;
        }
        FrameCount++;
        unscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        deltaTime = realDelta * timeScale;
        time += deltaTime;
    }

    internal void AdvanceFixed(float dt) => fixedTime += dt;
}
