// A wheel that turns about its own x axis at `speed` degrees a second and drives its car one
// unit a second along the car's forward; every wheel naming the same car drives it, so four
// wheels move it four units a second. Without a car the wheel only turns.
namespace Compline.Game;

public class WheelsRotator : Component
{
    public GameObject car = null!;

    /// <summary>Spin, degrees a second.</summary>
    public float speed;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (car != null) car.transform.Translate(new Vector3(0f, 0f, dt), Space.Self);
        transform.Rotate(Vector3.UnitX, speed * dt, Space.Self);
    }
}
