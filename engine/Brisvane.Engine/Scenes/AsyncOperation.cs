namespace Brisvane.Engine;

/// <summary>A piece of work that finishes in a later frame (a scene load). Routines can wait for it.</summary>
public sealed class AsyncOperation
{
    private float progress;

    /// <summary>0 to 1.</summary>
    public float Progress
    {
        get => progress;
        internal set => progress = Math.Clamp(value, 0f, 1f);
    }

    public bool IsDone { get; private set; }

    /// <summary>Why the operation could not do its work, or null when it succeeded.</summary>
    public string? Error { get; private set; }

    public event Action<AsyncOperation>? Completed;

    internal void Finish(string? error = null)
    {
        if (IsDone) return;
        Error = error;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
