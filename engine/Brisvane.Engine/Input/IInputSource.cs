namespace Brisvane.Engine;

/// <summary>Where input comes from: the desktop window, a script, a replay.</summary>
public interface IInputSource
{
    /// <summary>Fills the sample with the state for the frame that is starting (it arrives cleared of touches).</summary>
    void Sample(InputSample sample);
}
