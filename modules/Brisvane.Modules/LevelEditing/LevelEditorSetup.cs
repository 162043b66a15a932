using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// How a game puts the level editor in its window: the session to edit, and what the game does for
/// it: play the level (from its start, or from a height), start a check, and draw its own picture of
/// the level behind the editor's marks. Each is optional; a missing one leaves its button out.
/// </summary>
public sealed record LevelEditorSetup(LevelEditorSession Session)
{
    /// <summary>The window's title line: the game's name before the file's.</summary>
    public string Title { get; init; } = "Level editor";

    /// <summary>
    /// Plays the level: from the start (null) or from a height. The game loads its scene and builds
    /// the editor's again after; it answers null, or why the level cannot be played (said on the status line).
    /// </summary>
    public Func<LevelEditorSession, double?, string?>? Play { get; init; }

    /// <summary>Starts a check of the level's bytes in the background.</summary>
    public Func<ReadOnlyMemory<byte>, LevelCheckRun>? StartCheck { get; init; }

    /// <summary>
    /// Called once the editor's scene is built and again after each change of the things (not on
    /// every move of a drag: <see cref="EditDocument.IsDragging"/> tells): the game draws its own
    /// picture of the level in 3D (the editor's camera already looks at it).
    /// </summary>
    public Action<World, EditDocument>? Picture { get; init; }

    /// <summary>How often the picture follows a drag, in seconds (0: only when the thing is dropped).</summary>
    public double PictureDuringDrag { get; init; }

    /// <summary>The sky behind the level while nothing else is drawn.</summary>
    public Color Background { get; init; } = Color.FromHex("#24304F");
}
