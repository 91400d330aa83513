// Sits on the player's camera. While on, every physics step it turns the camera toward
// currentview and switches the player's first-person controller off, so the view is the
// scene's: the enemy's attack and the traps switch it on. With no transition speed set it
// holds the camera still, and still keeps the controller off.
namespace Compline.Game;

public class CameraRotator : Component
{
    /// <summary>Fraction of the remaining turn a second.</summary>
    public float trasitionSpeed;

    /// <summary>The point to look at.</summary>
    public Transform currentview = null!;

    bool _noPlayerLogged;

    protected override void FixedUpdate()
    {
        var player = GameManager.instance != null ? GameManager.instance.Player : null;
        var controller = player != null ? player.GetComponent<RigidbodyFirstPersonController>() : null;
        if (controller != null) controller.Enabled = false;
        else if (!_noPlayerLogged)
        {
            _noPlayerLogged = true;
            Log.Error($"{DebugPath}: no game manager's player with a first-person controller to keep off");
        }
        var lookAt = Rotation.LookRotation(currentview.position - transform.position, Vector3.UnitY);
        transform.rotation = Quaternion.Slerp(transform.rotation, lookAt, Mathf.Clamp01(trasitionSpeed * Time.deltaTime));
    }
}
