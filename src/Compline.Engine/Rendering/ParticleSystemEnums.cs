// Settings of particle systems: where particles live once emitted, and the emitter's shape.
namespace Compline.Engine;

public enum ParticleSystemSimulationSpace { Local, World }

public enum ParticleSystemShapeType { Cone, Sphere, Hemisphere, Box, Point }

public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }
