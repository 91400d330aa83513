// A marker that disappears when the player touches its trigger; anything else passes through.
namespace Compline.Game;

public class collision : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.gameObject.CompareTag("Player")) gameObject.SetActive(false);
    }
}
