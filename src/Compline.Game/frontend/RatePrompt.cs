// When the store's rate prompt may come up, kept in the desktop settings: once a launch at
// most; never again once the player rated or declined; asked "Later", not before three more
// launches have passed and two days have gone by, as stores advise.
using Compline.Services;

namespace Compline.Game;

public static class RatePrompt
{
    public const int LaterLaunches = 3;
    public static readonly TimeSpan LaterWait = TimeSpan.FromDays(2);

    /// <summary>Whether this launch may show the prompt; counts the launch against a "Later" wait (call once a launch).</summary>
    public static bool DueAtLaunch(DesktopSettings s, DateTime utcNow)
    {
        if (s.RatePromptDone) return false;
        bool waiting = s.RateLaterLaunches > 0 || s.RateLaterUntil.Length > 0 && WaitEnds(s.RateLaterUntil) > utcNow;
        if (s.RateLaterLaunches > 0)
        {
            s.RateLaterLaunches--;
            s.Save();
        }
        return !waiting;
    }

    /// <summary>Remembers the player's answer.</summary>
    public static void Answered(DesktopSettings s, RateDialogResult result, DateTime utcNow)
    {
        if (result == RateDialogResult.Remind)
        {
            s.RateLaterLaunches = LaterLaunches;
            s.RateLaterUntil = (utcNow + LaterWait).ToString("o", System.Globalization.CultureInfo.InvariantCulture);
        }
        else s.RatePromptDone = true;
        s.Save();
    }

    // An unreadable date waits no longer.
    static DateTime WaitEnds(string iso)
        => DateTime.TryParse(iso, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out var t) ? t.ToUniversalTime() : DateTime.MinValue;
}
