namespace Compline.Engine;

/// <summary>Whether a path reaches its destination, stops at the nearest reachable point, or could not be found.</summary>
public enum NavMeshPathStatus { PathComplete = 0, PathPartial = 1, PathInvalid = 2 }
