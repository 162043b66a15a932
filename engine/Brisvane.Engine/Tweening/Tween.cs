namespace Brisvane.Engine;

/// <summary>
/// The handle of one started tween: a unique id, its modifiers and its on-complete callables,
/// which run once, in the order they were added, when the tween has finished all its repeats.
/// </summary>
public sealed class Tween
{
    internal Tween(int id, SceneObject? owner, float duration)
    {
        Id = id;
        Owner = owner;
        Duration = duration;
    }

    public int Id { get; }

    /// <summary>The object the tween is tied to; destroying it cancels the tween.</summary>
    public SceneObject? Owner { get; }

    public float Duration { get; internal set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.Linear;

    public LoopMode LoopMode { get; private set; } = LoopMode.Once;

    /// <summary>Plays (restart) or forth-and-back runs (ping-pong); 0 or less repeats without end.</summary>
    public int LoopCount { get; private set; } = 1;

    public bool UseUnscaledTime { get; private set; }

    /// <summary>Still running: neither finished nor cancelled.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>The on-complete callables, run in list order.</summary>
    public List<Action> OnComplete { get; } = new();

    /// <summary>Whether the service runs <see cref="OnComplete"/> when the tween finishes.</summary>
    public bool HasOnComplete { get; set; }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Restart mode with this many plays (0 or less: without end).</summary>
    public Tween SetRepeat(int count)
    {
        LoopMode = LoopMode.Restart;
        LoopCount = count;
        return this;
    }

    /// <summary>Ping-pong with this many forth-and-back runs (0 or less: without end).</summary>
    public Tween SetPingPong(int count)
    {
        LoopMode = LoopMode.PingPong;
        LoopCount = count;
        return this;
    }

    public Tween SetLoop(LoopMode mode, int count)
    {
        LoopMode = mode;
        LoopCount = mode == LoopMode.Once ? 1 : count;
        return this;
    }

    public Tween SetUnscaledTime(bool unscaled = true)
    {
        UseUnscaledTime = unscaled;
        return this;
    }

    /// <summary>Replaces the on-complete callables with this one.</summary>
    public Tween SetOnComplete(Action callback)
    {
        OnComplete.Clear();
        OnComplete.Add(callback);
        HasOnComplete = true;
        return this;
    }

    public Tween AddOnComplete(Action callback)
    {
        OnComplete.Add(callback);
        HasOnComplete = true;
        return this;
    }
}
