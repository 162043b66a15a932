using System.Globalization;
using Brisvane.Engine;
using Brisvane.Framework;
using Brisvane.Modules;

namespace Slingclimb.Tools;

/// <summary>One decided attempt: which level, how it ended, how long it took, stars, and how far the rival got.</summary>
public sealed record AttemptResult(int Level, bool Won, float Seconds, int Stars, float RivalProgress)
{
    public string Row() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level + 1,2}  {(Won ? "won " : "lost")}  {Seconds,6:F1} s  stars {Stars}  rival {RivalProgress * 100f,5:F1}%");
}

/// <summary>Watches the game states and records an attempt each time one is decided.</summary>
public sealed class AttemptTracker
{
    private readonly World world;
    private readonly List<AttemptResult> results = new();
    private Type? lastState;
    private double playStarted;

    public AttemptTracker(World world) => this.world = world;

    public IReadOnlyList<AttemptResult> Results => results;

    /// <summary>Attempts decided so far (also when <see cref="KeepResults"/> is off).</summary>
    public int Count { get; private set; }

    /// <summary>Keep every result in <see cref="Results"/> (off for long runs that only count).</summary>
    public bool KeepResults { get; init; } = true;

    public event Action<AttemptResult>? Decided;

    /// <summary>Call after each frame.</summary>
    public void AfterFrame()
    {
        var state = GameInstance.GameflowMgr?.CurrentState;
        var type = state?.GetType();
        if (type == lastState) return;
        lastState = type;
        if (state is PlayingGameState) playStarted = world.Time.TimeAsDouble;
        if (state is WinGameState or LoseGameState)
        {
            var level = GameInstance.GetManager<LevelManager>()?.CurrentLevel;
            var rival = world.Find(SceneNames.Nemesis)?.GetComponent<Nemesis>();
            var result = new AttemptResult(level?.LevelIndex ?? 0, state is WinGameState,
                (float)(world.Time.TimeAsDouble - playStarted), Player.starsCount, rival?.slider?.Value ?? 0f);
            Count++;
            if (KeepResults) results.Add(result);
            Decided?.Invoke(result);
        }
    }
}
