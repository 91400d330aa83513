// A plain door: operating it opens it at once by its animator bool, and it stays open (it is
// never offered again). A jail-door value does nothing on a plain door.
namespace Compline.Game;

public class door : DoorBase
{
    public override void Use()
    {
        anim = GetComponent<Animator>();
        string? parameter = HingeBool(door_sides);
        if (parameter != null)
        {
            if (anim != null) anim.SetBool(parameter, true);
            else Log.Error($"{DebugPath}: no animator to open the door");
            Sfx.Play(Sfx.DoorOpen, transform.position);
            DoorObstacles.Release(gameObject);
        }
        Log.Info("Door Animator");
    }
}
