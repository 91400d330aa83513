// Shapes of a synthesised tone.
namespace Compline.Engine;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>Spectra of synthesised noise: white (flat), pink (-3 dB/octave), brown (-6 dB/octave).</summary>
public enum NoiseColor { White, Pink, Brown }
