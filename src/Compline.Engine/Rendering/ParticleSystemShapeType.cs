// The region a particle system emits from and the directions it emits in.
namespace Compline.Engine;

public enum ParticleSystemShapeType { Cone, Sphere, Hemisphere, Box, Point }
