// The opener of a door or drawer labelled by the door-and-drawer finder: told to move (by
// the messages "sandAnimOpen" and "sandAnimOn"), it closes the gap to its open or closed
// pose by a fraction of 2 x the frame time every frame, so a second toggle reverses it
// smoothly from wherever it is. A drawer travels its box depth (or width) / drawerRange;
// a door turns doorRange degrees.
namespace Compline.Game;

public class c001_openAnim_S : Component
{
    public enum enumType
    {
        Drawer = 0,
        Door = 1,
    }

    public enum enumDir
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public enumType Type = enumType.Drawer;
    public enumDir Direction = enumDir.Left;

    /// <summary>Target state: true = open.</summary>
    public bool open;

    /// <summary>True once the object has been told to move; the motion runs only then.</summary>
    public bool animOn;

    /// <summary>A drawer opens by its box size along the travel axis divided by this.</summary>
    public float drawerRange = 1.2f;

    /// <summary>A door's opening angle, degrees.</summary>
    public float doorRange = 90f;

    public Vector3 firstPosition;
    public Quaternion firstRotation = Quaternion.Identity;

    protected override void Start()
    {
        firstPosition = transform.localPosition;
        firstRotation = transform.localRotation;
    }

    /// <summary>Flips the target state.</summary>
    public void sandAnimOpen()
    {
        open = !open;
        if (Type == enumType.Drawer) Sfx.Play("impact_wood", transform.position, 0.4f);
        else Sfx.Play(open ? Sfx.DoorOpen : Sfx.DoorClose, transform.position, 0.8f);
        // An open door or drawer lets the nun through; a closed one blocks her again.
        if (open) DoorObstacles.Release(gameObject);
        else DoorObstacles.Restore(gameObject);
    }

    public void sandAnimOn(bool aOn) => animOn = aOn;

    protected override void Update()
    {
        if (!animOn) return;
        float t = Mathf.Clamp01(2f * Time.deltaTime);
        switch (Type)
        {
            case enumType.Door:
                if (Direction is < enumDir.Left or > enumDir.Middle) return;
                var target = open ? OpenRotation() : firstRotation;
                transform.localRotation = Quaternion.Normalize(Quaternion.Lerp(transform.localRotation, target, t));
                break;
            case enumType.Drawer:
                if (Direction is < enumDir.Left or > enumDir.Middle) return;
                var p = transform.localPosition;
                transform.localPosition = Vector3.Lerp(p, open ? OpenPosition(p) : firstPosition, t);
                break;
            default:
                animOn = false;
                break;
        }
    }

    /// <summary>The open pose of a door: doorRange about Y (left, right) or Z (middle), the other angles from the closed pose.</summary>
    public Quaternion OpenRotation()
    {
        var closed = Rotation.ToEuler(firstRotation);
        return Direction switch
        {
            enumDir.Left => Rotation.Euler(closed.X, doorRange, closed.Z),
            enumDir.Right => Rotation.Euler(closed.X, -doorRange, closed.Z),
            _ => Rotation.Euler(closed.X, closed.Y, doorRange),
        };
    }

    /// <summary>The open pose of a drawer at local position <paramref name="p"/>.</summary>
    public Vector3 OpenPosition(Vector3 p)
    {
        var box = GetComponent<BoxCollider>();
        var s = box != null ? box.Size : Vector3.One;
        return Direction switch
        {
            enumDir.Left => new Vector3(p.X, p.Y, firstPosition.Z + s.Z / drawerRange),
            enumDir.Right => new Vector3(p.X, p.Y, firstPosition.Z - s.Z / drawerRange),
            _ => new Vector3(firstPosition.X + s.X / drawerRange, p.Y, p.Z),
        };
    }
}
