// Shapes of a synthesised tone.
namespace Compline.Engine;

public enum Waveform { Sine, Square, Saw, Triangle }
