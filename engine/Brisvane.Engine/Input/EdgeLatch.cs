namespace Brisvane.Engine;

/// <summary>
/// Keeps a press and its release that fall between two frames (a quick click, a touchpad tap):
/// the frame after sees the button down and the next one sees it up, instead of seeing nothing.
/// A source counts the edges it is told about and asks for the state to report once per frame.
/// </summary>
public struct EdgeLatch
{
    private int edges;
    private bool reported;

    /// <summary>The button changed (pressed or released) since the last report.</summary>
    public void Edge() => edges++;

    /// <summary>The state for the frame that starts, given the button's state now.</summary>
    public bool Report(bool down)
    {
        // An even number of changes ends where the last frame was: the change itself would be lost.
        bool state = edges >= 2 && reported == down ? !down : down;
        edges = 0;
        reported = state;
        return state;
    }
}
