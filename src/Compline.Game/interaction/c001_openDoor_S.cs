// The door-and-drawer finder: a box trigger carried by the player. While the player moves
// (more than 0.1 units over the last 0.2-second window) it labels every door and drawer
// (tags "DOOR", "DRAWER") in its box with a floating number, renumbers them when another
// one comes in, and removes the labels when the box holds none any more. Typed digits
// toggle the numbered door or drawer through its opener's messages: "1" to "9" labels 1 to
// 9, and with "Fire2" held "0" to "9" labels 10 to 19. While the player stands still the
// labels neither appear, change nor go, and the digits keep working on them.
namespace Compline.Game;

public class c001_openDoor_S : Component
{
    public const string DoorTag = "DOOR";
    public const string DrawerTag = "DRAWER";
    public const float SamplePeriod = 0.2f;
    public const float MovingDistance = 0.1f;

    /// <summary>The labelled doors and drawers; entry i carries label i + 1.</summary>
    public List<GameObject> allDoor = new();

    /// <summary>The label objects, parallel to allDoor.</summary>
    public List<GameObject> keyNumbers = new();

    /// <summary>Label template; carries a TextMesh.</summary>
    public GameObject keyNumberP = null!;

    /// <summary>A new search is allowed (no labels are up).</summary>
    public bool on = true;

    /// <summary>The movement check may start its next sample.</summary>
    public bool colliderOn = true;

    public int keyCount;
    public int allCount;
    public Vector3 triggerCollider;
    public Vector3 half;
    public Vector3 parentNowPosition;
    public Vector3 parentLastPosition;

    /// <summary>How far the player moved over the last sample window.</summary>
    public float dis;

    // The box query's results; one buffer, so a frame's query allocates nothing.
    readonly Collider[] _found = new Collider[64];
    float _sampleDue;
    bool _sampling;

    protected override void Start()
    {
        triggerCollider = transform.localScale;
        half = transform.localScale * 0.5f;
    }

    protected override void Update()
    {
        keyEnter();
        if (colliderOn)
        {
            colliderOn = false;
            waitMoveCheck(SamplePeriod);
        }
        dis = Vector3.Distance(parentNowPosition, parentLastPosition);
        exitDoor();
    }

    // The movement check resumes after the frame's updates, as a routine waiting the period
    // would, without starting a routine (and allocating) five times a second.
    protected override void LateUpdate()
    {
        if (!_sampling || Time.time < _sampleDue) return;
        _sampling = false;
        parentLastPosition = parentNowPosition;
        colliderOn = true;
    }

    /// <summary>Starts one movement sample: the parent's position now, compared when the period has passed.</summary>
    public void waitMoveCheck(float period)
    {
        parentNowPosition = transform.parent != null ? transform.parent.position : transform.position;
        _sampleDue = Time.time + period;
        _sampling = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (on && dis > MovingDistance) findDoor();
        if (IsDoorOrDrawer(other.gameObject) && dis > MovingDistance) addFindDoor();
    }

    static bool IsDoorOrDrawer(GameObject go) => go.CompareTag(DoorTag) || go.CompareTag(DrawerTag);

    int Query() => Physics.OverlapBoxNonAlloc(transform.position, half, _found, Quaternion.Identity,
        Physics.AllLayers, QueryTriggerInteraction.Collide);

    /// <summary>Toggles the door or drawer whose digit was typed this frame.</summary>
    public void keyEnter()
    {
        var typed = Input.inputString;
        if (string.IsNullOrEmpty(typed)) return;
        char k = typed[0];
        if (!Input.GetButton("Fire2"))
        {
            for (int i = 0; i < allDoor.Count; i++)
                if (i <= 8 && k == (char)('1' + i)) Toggle(allDoor[i]);
            return;
        }
        for (int n = 0; n < allDoor.Count; n++)
        {
            if (FirstDigit(n) != k) continue;
            if (n + 9 < allDoor.Count) Toggle(allDoor[n + 9]);
            else Log.Info("Out of range");
        }
    }

    static char FirstDigit(int n)
    {
        while (n >= 10) n /= 10;
        return (char)('0' + n);
    }

    static void Toggle(GameObject? target)
    {
        if (target == null) return;
        target.SendMessage("sandAnimOpen");
        target.SendMessage("sandAnimOn", true);
    }

    /// <summary>Labels every door and drawer in the box, in the order the query returns them.</summary>
    public void findDoor()
    {
        int n = Query();
        keyCount = 0;
        allCount = 0;
        for (int i = 0; i < n; i++)
        {
            if (!IsDoorOrDrawer(_found[i].gameObject)) continue;
            keyCount++;
            on = false;
        }
        // Both lists start over with keyCount empty entries. They are refilled in place: a
        // search runs every physics step while the player walks where there is nothing to
        // label, and must not allocate there.
        Reset(keyNumbers, keyCount);
        Reset(allDoor, keyCount);
        for (int i = 0; i < n; i++)
        {
            var found = _found[i].gameObject;
            if (!IsDoorOrDrawer(found)) continue;
            allDoor[allCount] = found;
            keyNumbers[allCount] = MakeLabel(found, allCount + 1);
            allCount++;
        }
    }

    static void Reset(List<GameObject> list, int count)
    {
        list.Clear();
        for (int i = 0; i < count; i++) list.Add(null!);
    }

    GameObject MakeLabel(GameObject target, int number)
    {
        var t = target.transform;
        var label = Instantiate(keyNumberP, t.position, t.rotation);
        if (!label.activeSelf) label.SetActive(true);
        label.transform.SetParent(t);
        // The middle of the +x face of the object's box.
        var box = target.GetComponent<BoxCollider>();
        var c = box != null ? box.Center : Vector3.Zero;
        var s = box != null ? box.Size : Vector3.Zero;
        label.transform.localPosition = new Vector3(c.X + s.X * 0.5f, c.Y, c.Z);
        var text = label.GetComponentInChildren<TextMesh>();
        if (text != null) text.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return label;
    }

    /// <summary>Renumbers all labels when a door or drawer not yet labelled is in the box.</summary>
    public void addFindDoor()
    {
        int n = Query();
        for (int i = 0; i < n; i++)
        {
            var found = _found[i].gameObject;
            if (!IsDoorOrDrawer(found) || allDoor.Contains(found)) continue;
            destroy();
            on = true;
            findDoor();
            return;
        }
    }

    /// <summary>Removes the labels once the player moves and the box holds no door or drawer past its first result.</summary>
    public void exitDoor()
    {
        int n = Query();
        if (dis <= MovingDistance) return;
        for (int i = 1; i < n; i++)
            if (IsDoorOrDrawer(_found[i].gameObject)) return;
        destroy();
    }

    public void destroy()
    {
        for (int i = 0; i < keyNumbers.Count; i++)
        {
            Destroy(keyNumbers[i]);
            keyNumbers[i] = null!;
            if (i < allDoor.Count) allDoor[i] = null!;
            on = true;
        }
    }
}
