using System.Diagnostics;

namespace Brisvane.Engine.Desktop;

/// <summary>
/// The frame limiter: sleeps until the next frame is due at a set rate. Deadlines follow one
/// another (each is the last one plus a period), so the rate holds on average even when the
/// sleep wakes late; a frame that runs over a whole period starts the count again rather than
/// hurrying the next ones. It only sleeps (no spinning): what the window costs a processor is
/// the frames it draws, not the waits between them.
/// </summary>
public sealed class FramePacer
{
    private long next;
    private long period;

    /// <param name="framesPerSecond">The rate; 0 or less does not wait at all.</param>
    public FramePacer(double framesPerSecond = 60) => Rate = framesPerSecond;

    /// <summary>Frames per second it holds to; 0 or less for no limit.</summary>
    public double Rate
    {
        get => period > 0 ? Stopwatch.Frequency / (double)period : 0;
        set
        {
            period = value > 0 && double.IsFinite(value) ? Math.Max(1, (long)Math.Round(Stopwatch.Frequency / value)) : 0;
            next = 0;
        }
    }

    /// <summary>Waits until the next frame is due (at once for the first one, or with no limit).</summary>
    public void Wait()
    {
        if (period <= 0) return;
        long now = Stopwatch.GetTimestamp();
        if (next == 0 || now - next > period)
        {
            // The first frame, or one that ran over a whole period: the count starts from now.
            next = now + period;
            return;
        }
        long left = next - now;
        if (left > 0) Thread.Sleep(TimeSpan.FromTicks(left * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        next += period;
    }
}
