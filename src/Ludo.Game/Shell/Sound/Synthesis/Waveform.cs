namespace Zorvik.Sound.Synthesis;

/// <summary>Oscillator shapes, built from their first few harmonics (except the sine) so they stay soft and do not alias.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    SoftSquare,
    SoftSaw,
}
