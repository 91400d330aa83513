// What stopping a particle system does to the particles already alive.
namespace Compline.Engine;

public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }
