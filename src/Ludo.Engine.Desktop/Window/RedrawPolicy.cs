using System.Diagnostics;
using System.Numerics;

namespace Ludo.Engine.Desktop.Window;

/// <summary>
/// Decides whether a frame is drawn: when its picture looks different from the one on screen, when the window changed size or
/// focus, and at least every <see cref="REFRESH_SECONDS"/>, since a window uncovered on a desktop without a compositor
/// may have lost what it showed.
/// </summary>
internal sealed class RedrawPolicy
{
    public const double REFRESH_SECONDS = 0.5;

    /// <summary>How far something may have moved since it was drawn before it is drawn again: slow motions step a pixel at a time.</summary>
    public const float TOLERANCE_PIXELS = 1f;

    private Vector2 _size = new(-1);
    private bool _focused;
    private long _lastDrawn;

    public bool ShouldDraw(bool samePicture, Vector2 size, bool focused, long timestamp)
    {
        var unchanged = samePicture && size == _size && focused == _focused;
        if (unchanged && Stopwatch.GetElapsedTime(_lastDrawn, timestamp).TotalSeconds < REFRESH_SECONDS) return false;
        _size = size;
        _focused = focused;
        _lastDrawn = timestamp;
        return true;
    }
}
