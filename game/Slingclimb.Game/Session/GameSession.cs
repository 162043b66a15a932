using Brisvane.Engine;

namespace Slingclimb.Session;

/// <summary>
/// What a player's own run of the game adds to the game as tests and tools see it: saved progress,
/// the pause on losing the window's focus, keys and the pad as the pull. Nothing of it is on
/// unless the executable (or a test that opts in) passes a session in the game's options.
/// </summary>
public sealed class GameSession
{
    public Progress Progress { get; init; } = new();

    /// <summary>Where progress is written; null keeps it in memory only.</summary>
    public ProgressStore? Store { get; init; }

    public bool PauseOnFocusLoss { get; init; }

    /// <summary>Space, Enter and the pad's A button hold the pointer for a pull.</summary>
    public bool KeysPull { get; init; } = true;

    public void Save() => Store?.Save(Progress);

    /// <summary>The session's volume and mute on the world's audio.</summary>
    public void ApplySettings(World world)
    {
        world.Audio.Volume = Progress.Volume;
        world.Audio.Muted = Progress.Muted;
    }
}
