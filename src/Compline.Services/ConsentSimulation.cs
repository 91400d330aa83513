// The consent source behind the stand-in consent SDK, one per runtime. An update decides
// the status: users in the EEA (the device's own region, or the request's debug geography
// on a test device) must decide unless they already did; everyone else needs no consent. The decision is
// kept in consent.json beside the progress store (ConsentPath), written atomically
// (temporary file, flush, rename); without a file-backed store it lives in memory only.
// Steps complete after a short unscaled latency; failures can be injected for tests.
using Compline.Engine;

namespace Compline.Services;

public sealed class ConsentSimulation
{
    public const string FileName = "consent.json";

    readonly ServiceHost _host;
    string? _storePath;
    bool _loaded;
    ConsentStatus _status;
    bool? _consented;
    bool _updated;
    readonly List<(int Step, string Message)> _failures = new();
    ConsentFormModal? _modal;

    const int UpdateStep = 0, LoadStep = 1, ShowStep = 2;

    internal ConsentSimulation(ServiceHost host) => _host = host;

    public static ConsentSimulation Current => ServiceHost.Current.Consent;

    /// <summary>Unscaled seconds each step takes.</summary>
    public float Latency { get; set; } = 0.3f;

    /// <summary>Whether the publisher has a consent form (checked at each update).</summary>
    public bool FormAvailable { get; set; } = true;

    /// <summary>The device's own region, used when the request sets no debug geography (or the device is no test device).</summary>
    public bool DeviceInEea { get; set; }

    /// <summary>Whether requests' debug settings apply to this device. The desktop counts as a test device; set false to see what a player's device does.</summary>
    public bool TreatAsTestDevice { get; set; } = true;

    /// <summary>The file the decision is kept in; by default consent.json beside the progress store, or none for an in-memory store.</summary>
    public string? ConsentPath
    {
        get
        {
            if (_storePath is not null) return _storePath;
            var prefs = PlayerPrefs.Store.FilePath;
            return prefs is null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefs))!, FileName);
        }
        set { _storePath = value; _loaded = false; }
    }

    public ConsentStatus Status { get { EnsureLoaded(); return _status; } }

    /// <summary>The stored answer: true consented, false declined, null not asked yet.</summary>
    public bool? Consented { get { EnsureLoaded(); return _consented; } }

    internal bool FormAvailableNow { get; private set; }

    public int UpdateCount { get; private set; }
    public int FormsLoaded { get; private set; }
    public int FormsShown { get; private set; }

    /// <summary>True while the consent dialog is on screen.</summary>
    public bool FormShowing => _modal is not null && _modal.IsOpen;

    public void FailNextUpdate(string message = "Injected update failure.") => _failures.Add((UpdateStep, message));
    public void FailNextLoad(string message = "Injected form load failure.") => _failures.Add((LoadStep, message));
    public void FailNextShow(string message = "Injected form show failure.") => _failures.Add((ShowStep, message));

    /// <summary>Acts as the user answering the dialog on screen; false when none is up.</summary>
    public bool Choose(bool consent)
    {
        if (!FormShowing) return false;
        _modal!.Answer(consent);
        return true;
    }

    FormError? Injected(int step)
    {
        int i = _failures.FindIndex(f => f.Step == step);
        if (i < 0) return null;
        var e = new FormError(FormError.Internal, _failures[i].Message);
        _failures.RemoveAt(i);
        return e;
    }

    internal void Update(ConsentRequestParameters request, Action<FormError?> callback)
    {
        EnsureLoaded();
        UpdateCount++;
        var geography = TreatAsTestDevice ? request.ConsentDebugSettings?.DebugGeography ?? DebugGeography.Disabled : DebugGeography.Disabled;
        bool underAge = request.TagForUnderAgeOfConsent;
        _host.Schedule(Latency, () =>
        {
            var error = Injected(UpdateStep)
                ?? (_host.Runtime.App.Reachability == NetworkReachability.NotReachable ? new FormError(FormError.Network, "Network error: the consent information cannot be updated offline.") : null);
            if (error is null)
            {
                bool inEea = geography switch { DebugGeography.EEA => true, DebugGeography.NotEEA => false, _ => DeviceInEea };
                _status = underAge || !inEea ? ConsentStatus.NotRequired : _consented is null ? ConsentStatus.Required : ConsentStatus.Obtained;
                FormAvailableNow = FormAvailable && !underAge;
                _updated = true;
            }
            callback?.Invoke(error);
        });
    }

    internal void LoadForm(Action<ConsentForm?, FormError?> callback)
    {
        _host.Schedule(Latency, () =>
        {
            var error = !_updated ? new FormError(FormError.InvalidOperation, "The consent information must be updated before a form is loaded.")
                : !FormAvailableNow ? new FormError(FormError.InvalidOperation, "No consent form is available.")
                : Injected(LoadStep);
            if (error is not null) { callback?.Invoke(null, error); return; }
            FormsLoaded++;
            callback?.Invoke(new ConsentForm(this), null);
        });
    }

    internal void ShowForm(ConsentForm form, Action<FormError?> callback)
    {
        var error = form.IsUsed ? new FormError(FormError.InvalidOperation, "This consent form has already been shown; load another.")
            : FormShowing ? new FormError(FormError.InvalidOperation, "A consent form is already on screen.")
            : Injected(ShowStep);
        if (error is not null) { _host.Post(() => callback?.Invoke(error)); return; }
        form.IsUsed = true;
        FormsShown++;
        _modal = new ConsentFormModal(_host, consent =>
        {
            _consented = consent;
            _status = ConsentStatus.Obtained;
            Save();
            _host.Post(() => callback?.Invoke(null));
        });
        _host.Open(_modal);
    }

    internal void Reset()
    {
        EnsureLoaded();
        _consented = null;
        _status = ConsentStatus.Unknown;
        _updated = false;
        FormAvailableNow = false;
        var path = ConsentPath;
        if (path is null) return;
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"{path}: the consent decision cannot be removed: {e.Message}"); }
    }

    void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _status = ConsentStatus.Unknown;
        _consented = null;
        var path = ConsentPath;
        if (path is null) return;
        var read = ConsentFile.Read(path);
        if (read is { } r) { _consented = r; _status = ConsentStatus.Obtained; }
    }

    void Save()
    {
        var path = ConsentPath;
        if (path is null || _consented is not { } c) return;
        ConsentFile.Write(path, c);
    }
}
