// The wall clock of the ad layer: the app-open ad's four-hour lifetime is local time, the
// one place the game reads it. Tests replace Now (for their own run only).
namespace Compline.Game;

public static class AdWallClock
{
    static readonly Func<DateTime> s_system = static () => DateTime.Now;

    static readonly PerRun<Func<DateTime>> s_now = new(() => s_system);

    public static Func<DateTime> Now { get => s_now.Value; set => s_now.Value = value; }

    public static void UseSystemClock() => Now = s_system;
}
