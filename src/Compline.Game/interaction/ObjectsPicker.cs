// A forward probe: every frame a 10-unit ray from this object along its forward against the
// "PickableObject" and "OpenableObject" layers, kept in `hit`. Nothing reads the result.
namespace Compline.Game;

public class ObjectsPicker : Component
{
    public const float Reach = 10f;

    public LayerMask pick_layer;
    public LayerMask open_layer;

    /// <summary>The layers named "PickableObject" and "OpenableObject".</summary>
    public int layerMask;

    public GameManager? gameManagerInstance;

    public RaycastHit hit;

    protected override void Start()
    {
        gameManagerInstance = GameManager.instance;
        if (gameManagerInstance == null) Log.Info("null");
        pick_layer = LayerMask.GetMask("PickableObject");
        open_layer = LayerMask.GetMask("OpenableObject");
        layerMask = LayerMask.GetMask("PickableObject", "OpenableObject");
    }

    protected override void Update()
    {
        Physics.Raycast(transform.position, transform.forward, out hit, Reach, layerMask);
    }
}
