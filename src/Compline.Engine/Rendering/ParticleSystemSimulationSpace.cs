// Where a particle system's particles live once emitted: the emitter's own space (they move
// with it) or the world (they stay where they were born).
namespace Compline.Engine;

public enum ParticleSystemSimulationSpace { Local, World }
