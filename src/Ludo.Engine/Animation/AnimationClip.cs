using Ludo.Engine.Graphics;
using Ludo.Engine.UI;

namespace Ludo.Engine.Animation;

/// <summary>
/// A named animation of <see cref="Length"/> seconds: a routine that shows the clip at a time from 0 to
/// <see cref="Length"/> (sprite frames, or any property of the node).
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, Action<float> sample, bool loop = false)
    {
        if (!(length >= 0)) throw new ArgumentOutOfRangeException(nameof(length), length, "An animation cannot last a negative time.");
        Name = name;
        Length = length;
        Sample = sample ?? throw new ArgumentNullException(nameof(sample));
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }

    /// <summary>Shows the clip at a time in seconds.</summary>
    public Action<float> Sample { get; }

    /// <summary>A flip-book of sprites shown on <paramref name="image"/> at <paramref name="framesPerSecond"/>.</summary>
    public static AnimationClip Frames(string name, Image image, IReadOnlyList<Sprite> frames, float framesPerSecond, bool loop = false)
    {
        if (frames.Count == 0) throw new ArgumentException("A flip-book needs at least one frame.", nameof(frames));
        if (!(framesPerSecond > 0)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        var length = frames.Count / framesPerSecond;
        return new AnimationClip(name, length, t =>
        {
            var i = (int)(t * framesPerSecond);
            image.Sprite = frames[Math.Clamp(i, 0, frames.Count - 1)];
        }, loop);
    }
}
