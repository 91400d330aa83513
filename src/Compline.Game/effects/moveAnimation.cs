// Moves its object forward, six units a second along its own forward.
namespace Compline.Game;

public class moveAnimation : Component
{
    public const float Speed = 6f;

    protected override void Update() => transform.Translate(new Vector3(0f, 0f, Speed * Time.deltaTime), Space.Self);
}
