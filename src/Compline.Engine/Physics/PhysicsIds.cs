// The physics engine numbers shapes and bodies from one process-wide counter, and those
// numbers decide the order contacts are solved in. A replay that starts mid-run (after menus
// that made shapes of their own) therefore moves the counter to where the recorded run had
// it, so its level gets the same numbers and plays out bit for bit the same.
namespace Compline.Engine;

public static class PhysicsIds
{
    /// <summary>Takes the counter's next number: where the counter stands.</summary>
    public static ulong Take() => Jitter2.World.RequestId();

    /// <summary>Moves the counter on until <paramref name="taken"/> (a <see cref="Take"/> of the recorded run) is taken too; false when it is already past it.</summary>
    public static bool AdvanceTo(ulong taken)
    {
        ulong now = Jitter2.World.RequestId();
        if (now > taken) return false;
        if (now < taken) Jitter2.World.RequestId(checked((int)(taken - now)));
        return true;
    }
}
