/*
 * Selects what sizes an obstacle's carved box: size, or radius and height.
 */
namespace Compline.Engine;

public enum NavMeshObstacleShape { Capsule = 0, Box = 1 }
