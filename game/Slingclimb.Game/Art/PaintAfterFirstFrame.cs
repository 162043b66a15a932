using Brisvane.Engine;
using Slingclimb.Feedback;

namespace Slingclimb.Art;

/// <summary>
/// Starts painting the game's pictures and making its sounds once the boot screen's first frame
/// is on screen: that frame needs none of them, and workers started earlier slowed the main
/// thread's way to it (they share its memory and cores while the window opens). The boot screen
/// shows for over a second, long enough for them to be ready before the game scene.
/// </summary>
public sealed class PaintAfterFirstFrame : Behaviour
{
    private int frames;

    // The first frame's update runs before it is drawn: start at the second.
    public override void HandleFrame()
    {
        if (++frames < 2) return;
        _ = GameArt.Prewarm();
        GameSounds.Prewarm();
        Enabled = false;
    }
}
