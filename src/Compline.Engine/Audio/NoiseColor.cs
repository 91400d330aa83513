// Spectra of synthesised noise: white (flat), pink (-3 dB an octave), brown (-6 dB an octave).
namespace Compline.Engine;

public enum NoiseColor { White, Pink, Brown }
