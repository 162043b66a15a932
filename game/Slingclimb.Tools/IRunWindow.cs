using Brisvane.Engine;

namespace Slingclimb.Tools;

/// <summary>
/// What a tool run needs of the window it runs in: the seed and frame time to play with, a frame
/// count to stop after, and a call after each shown frame. The desktop executable adapts its host.
/// </summary>
public interface IRunWindow
{
    int? Seed { get; set; }

    float? FixedFrameTime { get; set; }

    /// <summary>The window closes (saving its screenshot, if asked) after this many frames; null runs on.</summary>
    int? StopAfterFrames { get; set; }

    int FramesRun { get; }

    World? World { get; }

    event Action<World>? WorldCreated;

    event Action? FrameShown;

    /// <summary>Raised once, after the last frame and before the world is disposed.</summary>
    event Action<World>? WorldEnding;

    void RequestClose();
}
