// Contact notices of the physics world (see PhysicsWorld). They run in the fixed step,
// after the physics step, on every component of both objects involved, whether or not the
// component is enabled, but never on a component of an inactive object. The world calls
// only the notices a type overrides.
namespace Compline.Engine;

public abstract partial class Component
{
    /// <summary>A collider started to overlap this object's trigger, or this object's collider entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every fixed step while the overlap lasts, from the step after it began.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended: the colliders parted, or one was disabled, deactivated or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid collider started touching this object's collider. The argument is reused: read it inside the call.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Every fixed step while the two touch and either is awake, from the step after it began.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>The two stopped touching, or one was disabled, deactivated or destroyed.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    ContactNotices _contactNotices;
    bool _contactNoticesKnown;

    internal ContactNotices ContactNoticeFlags
    {
        get
        {
            if (!_contactNoticesKnown) { _contactNotices = ContactNoticeMethods.Of(GetType()); _contactNoticesKnown = true; }
            return _contactNotices;
        }
    }
}
