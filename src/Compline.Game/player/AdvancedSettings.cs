// Ground detection settings of the first-person controller. Scene data with code defaults.
// The slow-down rate is kept for the scenes that set it; the controller does not apply it.
namespace Compline.Game;

[Serializable]
public class AdvancedSettings
{
    /// <summary>Extra reach of the ground check below the capsule's bottom sphere.</summary>
    public float groundCheckDistance = 0.01f;

    /// <summary>Extra reach of the stick-to-ground check.</summary>
    public float stickToGroundHelperDistance = 0.5f;

    public float slowDownRate = 20f;

    /// <summary>Whether input pushes (and the view turns the velocity of) a body in the air.</summary>
    public bool airControl;

    /// <summary>Fraction by which the check sphere is smaller than the capsule radius.</summary>
    public float shellOffset;
}
