// How Rigidbody.AddForce reads its vector. Force and Acceleration act over the next fixed
// step; Impulse and VelocityChange act at once (applied at the start of the next step).
namespace Compline.Engine;

public enum ForceMode
{
    /// <summary>A force in newtons: the velocity changes by F / mass × step.</summary>
    Force = 0,

    /// <summary>A change of momentum: the velocity changes by J / mass.</summary>
    Impulse = 1,

    /// <summary>A change of velocity, whatever the mass.</summary>
    VelocityChange = 2,

    /// <summary>An acceleration: the velocity changes by a × step, whatever the mass.</summary>
    Acceleration = 5,
}
