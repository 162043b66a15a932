namespace Brisvane.Engine;

/// <summary>
/// Turns one button's (or key's) presses and releases into what each frame sees, so none is lost
/// however short: a press and release that came between two frames (a quick click, a touchpad
/// tap) is seen down for a frame and up the next, and two taps within one frame are two taps over
/// the next frames. A release and a new press while held show the button up for a frame.
/// </summary>
public struct PressLatch
{
    /// <summary>Taps waiting to be seen are capped, so a stuck source cannot queue up presses for seconds.</summary>
    private const int MaxWaiting = 4;

    private int waiting;
    private bool down, shown;

    /// <summary>The button is down now, whatever the frames showed.</summary>
    public readonly bool IsDown => down;

    /// <summary>What the last report said.</summary>
    public readonly bool Shown => shown;

    /// <summary>Presses not yet shown as a press.</summary>
    public readonly int Waiting => waiting;

    public void Press()
    {
        down = true;
        if (waiting < MaxWaiting) waiting++;
    }

    public void Release() => down = false;

    /// <summary>Whether the frame that starts sees the button down.</summary>
    public bool Report()
    {
        if (!shown)
        {
            if (waiting > 0)
            {
                waiting--;
                shown = true;
            }
        }
        else if (!down || waiting > 0)
        {
            shown = false;
        }
        return shown;
    }
}
