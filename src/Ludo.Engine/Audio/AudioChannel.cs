namespace Ludo.Engine.Audio;

/// <summary>The three independent outputs: looping background music, overlapping effects and speech.</summary>
public enum AudioChannel
{
    Music,
    Effects,
    Voice,
}
