/*
 * Adapts the desktop host to the window interface a tool run works with. Settings pass straight
 * through to the host, and the host's events are relayed to this object's own subscribers.
 */
using Brisvane.Engine;
using Brisvane.Engine.Desktop;
using Slingclimb.Tools;

namespace Slingclimb;

/// <summary>The desktop host as the window of a tool run.</summary>
internal sealed class DesktopRunWindow : IRunWindow
{
    private readonly DesktopHost host;

    public DesktopRunWindow(DesktopHost host)
    {
        this.host = host;
        // These relays look up the subscribers when the host raises its event, so handlers added
        // after construction are called too, and having none is allowed.
        host.WorldCreated += w => WorldCreated?.Invoke(w);
        host.FrameShown += _ => FrameShown?.Invoke();
        host.WorldEnding += w => WorldEnding?.Invoke(w);
    }

    public int? Seed { get => host.Options.Seed; set => host.Options.Seed = value; }

    public float? FixedFrameTime { get => host.FixedFrameTime; set => host.FixedFrameTime = value; }

    public int? StopAfterFrames { get => host.Options.Frames; set => host.Options.Frames = value; }

    public int FramesRun => host.FramesRun;

    public World? World => host.World;

    public event Action<World>? WorldCreated;

    public event Action? FrameShown;

    public event Action<World>? WorldEnding;

    public void RequestClose() => host.RequestClose();
}
