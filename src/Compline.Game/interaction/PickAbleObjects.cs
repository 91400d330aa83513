// An item that moves into the hands: picked, it becomes a frozen, kinematic, gravity-less
// child of the hands' anchor with its collider off (so the ray and trigger zones ignore it)
// and its glow hidden, shown by the anchor's HeldView as a hand-sized view model (without
// one, at its pose's position); dropped, it falls from in front of the eye on the player's
// side of any surface there; used, it is thrown with an impulse of 5 along the hands'
// forward. The hands hold one item at a time.
namespace Compline.Game;

public class PickAbleObjects : pickableObject
{
    public const string OneItemMessage = "You can pick only one object at a time";
    public const float ThrowImpulse = 5f;

    /// <summary>Seconds a drop let go short of the hands takes to cover the rest of the way.</summary>
    const float ReachTime = 0.15f;

    /// <summary>Local position in the hands.</summary>
    public Vector3 position;

    /// <summary>Local Euler angles in the hands, degrees.</summary>
    public Vector3 rotation;

    /// <summary>The hands' anchor; it holds no other child while the hands are free.</summary>
    public Transform parent = null!;

    /// <summary>Not used by the logic.</summary>
    public GameObject PickButton = null!;

    public Button useBtn = null!;

    /// <summary>The held transform's body, set by Pick.</summary>
    public Rigidbody? object_rb;

    /// <summary>Highlight shown while the item lies free.</summary>
    public Transform glow = null!;

    /// <summary>The transform the pick and the drop work on: the one the ray reported, else this item's own.</summary>
    protected Transform Held => PickableObject != null ? PickableObject : transform;

    protected override void Start()
    {
        base.Start();
        var gm = GameManager.instance;
        if (gm == null) return;
        useBtn = gm.UseBtn;
        // A prefab cannot point at the level's player: an item placed without its anchor
        // takes the game manager's hands, instead of refusing every pick.
        if (parent == null) parent = gm.playerHands;
    }

    /// <summary>True when a key is held or the hands already hold something: the one-item rule.</summary>
    protected bool HandsBusy()
    {
        var gm = GameManager.instance;
        if (gm != null && gm.CurrentKey != null) return true;
        return parent != null && parent.childCount >= 1;
    }

    /// <summary>The one-item rule's refusal: the message, and nothing else changes.</summary>
    protected bool RefusedByOneItemRule()
    {
        if (!HandsBusy()) return false;
        InteractionUI.SetText(InteractionUI.Manager?.infoText, OneItemMessage, "infoText");
        return true;
    }

    public override void Interact()
    {
        if (RefusedByOneItemRule()) return;
        base.Interact();
        Pick();
        InteractionUI.SetIcon(useBtn, InteractionUI.Manager?.throwsprite, "UseBtn");
        interacted = true;
    }

    /// <summary>Moves the held transform into the hands.</summary>
    public void Pick()
    {
        if (parent == null) { Log.Error($"{DebugPath}: no hands anchor (parent) to pick into"); return; }
        if (parent.childCount >= 1) return;
        ShowGlow(false);
        Log.Info("Pick Calling");
        var held = Held;
        object_rb = held.GetComponent<Rigidbody>();
        if (object_rb != null)
        {
            object_rb.Constraints = RigidbodyConstraints.FreezeAll;
            object_rb.IsKinematic = true;
            object_rb.UseGravity = false;
        }
        var box = held.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        var pose = held.GetComponent<PickAbleObjects>() ?? this;
        var view = parent.GetComponent<HeldView>();
        if (view != null) view.Hold(held, pose.rotation);
        else
        {
            held.SetParent(parent);
            held.localPosition = pose.position;
            held.localRotation = Rotation.Euler(pose.rotation);
        }
        Sfx.Play(Sfx.Pick, parent.position, 0.9f);

        var gm = GameManager.instance;
        var follow = gm != null ? gm.GetComponent<cameraMove>() : null;
        if (follow != null)
        {
            follow.Enabled = true;
            follow.currentview = held;
        }

        if (gm != null) InteractionUI.Show(gm.throwBtn, true, "throwBtn");
        RaiseConditionalEvent();
    }

    /// <summary>A drop: the item leaves the hands where they are, with no push.</summary>
    public override void Throw()
    {
        var gm = GameManager.instance;
        var follow = gm != null ? gm.GetComponent<cameraMove>() : null;
        if (follow != null) follow.Enabled = false;
        interacted = false;
        base.Throw();
        var held = Held;
        // Let go on the player's side of whatever the hands were against, at its own size.
        var view = held.parent != null ? held.parent.GetComponent<HeldView>() : null;
        var short_ = Vector3.Zero;
        if (view != null) short_ = view.Release(held, (held.GetComponent<PickAbleObjects>() ?? this).position);
        else held.SetParent(null);
        if (object_rb != null)
        {
            object_rb.IsKinematic = false;
            object_rb.UseGravity = true;
            object_rb.Constraints = RigidbodyConstraints.None;
            // Carried as a kinematic child, it must not fly off with the hands' last motion;
            // let go short of where the hands were, it is carried on there from this side.
            object_rb.Velocity = short_.Length() > 0.02f ? short_ / ReachTime : Vector3.Zero;
            object_rb.AngularVelocity = Vector3.Zero;
            // A body carried asleep must wake to fall (and to be carried on).
            object_rb.WakeUp();
        }
        var box = held.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = true;
        if (gm != null) InteractionUI.Show(gm.throwBtn, false, "throwBtn");
        ShowGlow(true);
        _settleFor = SettleSeconds;
        _nudges = 0;
    }

    // After a drop or a throw, for a few seconds: an item that comes to rest standing on end
    // (an axe balanced upright on a key) is tipped over to lie as a dropped thing lies.
    const float SettleSeconds = 6f;
    float _settleFor, _nextNudge;
    int _nudges;

    protected override void FixedUpdate()
    {
        if (_settleFor <= 0f) return;
        _settleFor -= Time.fixedDeltaTime;
        var rb = object_rb ?? GetComponent<Rigidbody>();
        var box = GetComponent<BoxCollider>();
        if (rb == null || box == null || rb.IsKinematic || transform.parent != null) { _settleFor = 0f; return; }
        if (rb.Velocity.Length() > 0.15f || rb.AngularVelocity.Length() > 0.6f) return;
        var size = box.Size * transform.lossyScale;
        var longest = MathF.Abs(size.X) >= MathF.Abs(size.Y) && MathF.Abs(size.X) >= MathF.Abs(size.Z) ? transform.right
            : MathF.Abs(size.Y) >= MathF.Abs(size.Z) ? transform.up : transform.forward;
        float upright = MathF.Abs(Vector3.Dot(longest, Vector3.UnitY));
        // Lying or leaning well over: it has come to rest as it should.
        if (upright < 0.8f) { if (rb.IsSleeping()) _settleFor = 0f; return; }
        // A few nudges at most, the way it already leans (a wall it leans on is not pushed through).
        if (_nudges >= 3 || Time.time < _nextNudge) return;
        _nudges++;
        _nextNudge = Time.time + 0.5f;
        var lean = new Vector3(longest.X, 0f, longest.Z) * MathF.Sign(Vector3.Dot(longest, Vector3.UnitY));
        if (lean.LengthSquared() < 1e-4f) lean = new Vector3(transform.forward.X, 0f, transform.forward.Z);
        if (lean.LengthSquared() < 1e-6f) lean = Vector3.UnitX;
        var tip = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(lean));
        rb.AddTorque(Vector3.Normalize(tip) * (0.08f * rb.Mass), ForceMode.Impulse);
    }

    /// <summary>A throw: the drop, then an impulse of 5 along the hands' forward.</summary>
    public override void Use()
    {
        // The anchor's direction is read before the drop takes the item off it.
        var forward = parent != null ? parent.forward : transform.forward;
        Throw();
        Sfx.Play(Sfx.Throw, transform.position, 0.6f);
        var rb = GetComponent<Rigidbody>();
        if (rb != null) rb.AddForce(forward * ThrowImpulse, ForceMode.Impulse);
        interacted = false;
    }

    protected void ShowGlow(bool on)
    {
        if (glow != null) glow.gameObject.SetActive(on);
    }

    // Landing after a drop or a throw: the surface's knock, at most one every 0.15 s so a
    // tumble does not rattle.
    float _lastImpact = -1f;

    protected override void OnCollisionEnter(Collision collision)
    {
        var rb = object_rb ?? GetComponent<Rigidbody>();
        if (rb == null || rb.IsKinematic) return;
        float now = Time.unscaledTime;
        if (now - _lastImpact < 0.15f) return;
        float speed = collision.RelativeVelocity.Length();
        if (speed < 1f) return;
        _lastImpact = now;
        var at = collision.ContactCount > 0 ? collision.GetContact(0).Point : transform.position;
        Sfx.Impact(collision.Collider, at, speed);
    }
}
