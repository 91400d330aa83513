// Per-run application state: focus, pause, reachability, the screen's sleep setting, URL opening.
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Compline.Engine;

public sealed class ApplicationState
{
    public const string Identifier = "com.compline.game";

    /// <summary>Overrides the measured reachability (headless runs assume online; --offline and tests set it).</summary>
    public bool? ForcedOnline { get; set; }

    /// <summary>Measure reachability from the machine's network interfaces (window runs).</summary>
    public bool MeasureNetwork { get; set; }

    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public int SleepTimeout { get; set; } = -2;

    /// <summary>Where URLs go; the desktop opener by default. Tests replace it to see what was opened.</summary>
    public Action<string> UrlOpener { get; set; } = DesktopOpen;

    public event Action<bool>? FocusChanged;
    public event Action<bool>? PauseChanged;

    // The interfaces are read again only when the system reports an address or availability
    // change (reading them allocates tens of kilobytes, too much for every frame or second).
    // Where change notices are not available they are read at most once a second.
    static int s_networkChanges;
    static volatile bool s_watching;
    static bool s_watchFailed;
    static readonly object s_watchLock = new();
    int _probedAt = -1;
    double _nextProbe;
    bool _lastProbe = true;

    public NetworkReachability Reachability
    {
        get
        {
            if (ForcedOnline is { } f) return f ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            if (!MeasureNetwork) return NetworkReachability.ReachableViaLocalAreaNetwork;
            WatchNetwork();
            if (s_watchFailed)
            {
                double now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
                if (now >= _nextProbe) { _lastProbe = ProbeInterfaces(); _nextProbe = now + 1.0; }
            }
            else
            {
                int changes = Volatile.Read(ref s_networkChanges);
                if (changes != _probedAt) { _probedAt = changes; _lastProbe = ProbeInterfaces(); }
            }
            return _lastProbe ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
    }

    static void WatchNetwork()
    {
        if (s_watching) return;
        lock (s_watchLock)
        {
            if (s_watching) return;
            try
            {
                NetworkChange.NetworkAddressChanged += static (_, _) => Interlocked.Increment(ref s_networkChanges);
                NetworkChange.NetworkAvailabilityChanged += static (_, _) => Interlocked.Increment(ref s_networkChanges);
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or System.Net.Sockets.SocketException)
            {
                s_watchFailed = true;
            }
            s_watching = true;
        }
    }

    static bool ProbeInterfaces()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                foreach (var ua in ni.GetIPProperties().UnicastAddresses)
                    if (!System.Net.IPAddress.IsLoopback(ua.Address) && !ua.Address.IsIPv6LinkLocal) return true;
            }
        }
        catch (NetworkInformationException) { }
        return false;
    }

    /// <summary>While a replay plays, the window's own focus changes are ignored: the recorded ones stand.</summary>
    public bool IgnoreDeviceFocus { get; set; }

    /// <summary>The window reports focus; losing it also pauses.</summary>
    public void SetFocus(bool focused)
    {
        if (IgnoreDeviceFocus) return;
        ApplyRecordedFocus(focused);
    }

    /// <summary>A focus change as a replay recorded it.</summary>
    public void ApplyRecordedFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
        SetPaused(!focused);
    }

    public void SetPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    static readonly string[] s_allowedSchemes = { "http", "https", "market", "itms-apps", "amzn" };

    /// <summary>Opens a web or store address. Anything else is refused; the address goes to the opener as one argument, never through a shell.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || Array.IndexOf(s_allowedSchemes, uri.Scheme.ToLowerInvariant()) < 0)
        {
            Log.Warning($"OpenURL refused: '{url}' is not a web or store address");
            return false;
        }
        Log.Info($"OpenURL {uri.AbsoluteUri}");
        try { UrlOpener(uri.AbsoluteUri); return true; }
        catch (Exception e) { Log.Warning($"OpenURL {uri.AbsoluteUri}: not available ({e.Message})"); return false; }
    }

    static void DesktopOpen(string url)
    {
        var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
    }
}
