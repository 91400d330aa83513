// Sits on the game manager's object. While on, every physics step it moves and turns that
// object toward currentview (a picked item's view pose): the position by a straight-line
// step, each Euler angle by its own step the shorter way round, so the path may twist
// near a pitch of 90 degrees but ends at the target's angles.
namespace Compline.Game;

public class cameraMove : Component
{
    /// <summary>Fraction of the remaining way a second, for position and angles alike.</summary>
    public float trasitionSpeed;

    /// <summary>The target pose.</summary>
    public Transform currentview = null!;

    protected override void FixedUpdate()
    {
        float t = Time.deltaTime * trasitionSpeed;
        transform.position = Vector3.Lerp(transform.position, currentview.position, Mathf.Clamp01(t));
        var from = transform.eulerAngles;
        var to = currentview.eulerAngles;
        transform.eulerAngles = new Vector3(
            Mathf.LerpAngle(from.X, to.X, t),
            Mathf.LerpAngle(from.Y, to.Y, t),
            Mathf.LerpAngle(from.Z, to.Z, t));
    }
}
