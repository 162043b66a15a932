namespace Brisvane.Engine;

/// <summary>Where input comes from: the desktop window, a script, a replay.</summary>
public interface IInputSource
{
    /// <summary>
    /// Adds what happened since the last call, in order, to the sample (it arrives with no events,
    /// the window focused and not minimised).
    /// </summary>
    void Sample(InputSample sample);
}
