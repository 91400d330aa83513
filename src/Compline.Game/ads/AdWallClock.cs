// The wall clock of the ad layer: the app-open ad's four-hour lifetime is local time, the
// one place the game reads it. Tests replace Now.
namespace Compline.Game;

public static class AdWallClock
{
    static readonly Func<DateTime> s_system = static () => DateTime.Now;

    public static Func<DateTime> Now { get; set; } = s_system;

    public static void UseSystemClock() => Now = s_system;
}
