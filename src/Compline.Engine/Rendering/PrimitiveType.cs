// The built-in shapes a renderer can draw without a mesh file.
namespace Compline.Engine;

public enum PrimitiveType { Box, Plane, Sphere, Capsule, Cylinder, Cone, Torus, Quad }
