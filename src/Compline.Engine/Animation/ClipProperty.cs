namespace Compline.Engine;

/// <summary>What a clip curve animates on its target object.</summary>
public enum ClipProperty
{
    /// <summary>Local position (3 values).</summary>
    Position,
    /// <summary>Local rotation as Euler angles in degrees (3 values, interpolated per angle).</summary>
    Rotation,
    /// <summary>Local rotation as a quaternion x, y, z, w (interpolated along the shortest arc).</summary>
    Quaternion,
    /// <summary>Local scale (3 values).</summary>
    Scale,
    /// <summary>The object's own active flag (on above 0.5).</summary>
    Active,
    /// <summary>A numeric or bool field or property of a component on the target.</summary>
    Member,
}
