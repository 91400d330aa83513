// Builds the player in code, as content/prefabs/player.yaml describes it for scene files:
// an upright capsule body (1.8 tall, centred on the object, so the feet are 0.9 below it)
// with a frictionless surface, so the controller's impulses and drag alone set its speed;
// the camera at eye height; a hands anchor in front of the camera; the controller and its
// input binding. The on-screen control layer (look field and joystick) is built apart,
// under a canvas, and bound to the player with Bind.
namespace Compline.Game;

public static class PlayerRig
{
    public const float Radius = 0.35f;
    public const float Height = 1.8f;
    public const float Mass = 5f;

    /// <summary>With the body's mass, a 3 units/s jump (about 0.46 high).</summary>
    public const float JumpForce = 15f;

    /// <summary>The camera's height above the body's centre: eyes 1.6 above the feet.</summary>
    public const float EyeHeight = 0.7f;

    public static readonly Vector3 HandsOffset = new(0.1f, -0.075f, 0.22f);

    /// <summary>The player, standing with its feet at <paramref name="feet"/>.</summary>
    public static RigidbodyFirstPersonController Build(Vector3 feet, string name = "Player")
    {
        var go = new GameObject(name) { tag = "Player", layer = GameLayers.Player };
        // Configured before it wakes, as a scene file sets fields first.
        go.SetActive(false);
        go.transform.position = feet + new Vector3(0f, Height * 0.5f, 0f);

        var body = go.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Height;
        capsule.Material = PlayerAssets.Surface;

        var camGo = new GameObject("Camera") { tag = "MainCamera" };
        camGo.transform.SetParent(go.transform, false);
        camGo.transform.localPosition = new Vector3(0f, EyeHeight, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.nearClipPlane = 0.03f;
        cam.farClipPlane = 300f;
        var hands = new GameObject("Hands");
        hands.transform.SetParent(camGo.transform, false);
        hands.transform.localPosition = HandsOffset;
        hands.AddComponent<HeldView>();

        var fps = go.AddComponent<RigidbodyFirstPersonController>();
        fps.cam = cam;
        fps.movementSettings.JumpForce = JumpForce;
        go.AddComponent<MyScript>();
        go.SetActive(true);
        return fps;
    }

    /// <summary>The on-screen control layer under <paramref name="canvas"/>: a look field behind everything and a joystick at the bottom left.</summary>
    public static GameObject BuildControls(Transform canvas, string name = "Controls")
    {
        var layer = UIBuilder.Element(canvas, name, UIRect.Fill).gameObject;
        var field = UIBuilder.Image(layer.transform, "TouchField", UIRect.Fill, new Color(0f, 0f, 0f, 0f));
        field.gameObject.AddComponent<FixedTouchField>();
        UIBuilder.Joystick(layer.transform, "MoveJoystick", UIRect.At(UIAnchor.BottomLeft, 100f, 100f, 320f, 320f));
        return layer;
    }

    /// <summary>Connects a player's input binding to a control layer built by BuildControls.</summary>
    public static void Bind(RigidbodyFirstPersonController player, GameObject controls)
    {
        var binding = player.GetComponent<MyScript>()!;
        binding.TouchField = controls.transform.Find("TouchField")!.GetComponent<FixedTouchField>()!;
        binding.MoveJoystick = controls.transform.Find("MoveJoystick")!.GetComponent<Joystick>()!;
    }
}
