using System.Diagnostics;

namespace Ludo.Engine.Desktop.Window;

/// <summary>
/// Holds the loop to a rate by sleeping out what is left of each frame's slot. The swap that vsync would wait on is
/// skipped by frames with nothing new to show, and some drivers and virtual displays ignore vsync altogether. A frame
/// that ran late starts the next slot afresh rather than hurrying the ones after it.
/// </summary>
internal sealed class FramePacer
{
    private readonly long _period;
    private long _next = Stopwatch.GetTimestamp();

    /// <param name="framesPerSecond">The rate; 0 runs unpaced.</param>
    public FramePacer(double framesPerSecond) => _period = framesPerSecond > 0 ? (long)(Stopwatch.Frequency / framesPerSecond) : 0;

    public void Wait()
    {
        if (_period == 0) return;
        _next += _period;
        var now = Stopwatch.GetTimestamp();
        if (_next <= now)
        {
            _next = now;
            return;
        }
        Thread.Sleep(TimeSpan.FromSeconds((double)(_next - now) / Stopwatch.Frequency));
    }
}
