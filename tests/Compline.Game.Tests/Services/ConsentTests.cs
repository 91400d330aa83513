/*
 * Drives the consent flow through its public calls and checks the status, the decision file and
 * the errors handed to callbacks. Each test gets a fresh temporary directory and a host whose
 * progress store is opened in it, because the decision file is kept beside that store. Update and
 * LoadForm turn the callback calls into plain ones: they start the request, then run the host
 * until an answer comes. A form loads only after a successful update, and the next run of the game
 * is played by disposing the host and calling NewHost on the same directory.
 */
using Compline.Engine;
using Compline.Services;
using Compline.Testing;

namespace Compline.Game.Tests.Services;

public class ConsentTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "compline-consent-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly: tests that play a second run dispose this host and put a new one here, and
    /// Dispose then cleans up whichever is current.
    /// </summary>
    TestHost _host;

    public ConsentTests()
    {
        Directory.CreateDirectory(_dir);
        _host = NewHost();
    }

    TestHost NewHost()
    {
        // The host comes first because the store set below belongs to the current host; set
        // earlier, it would land on another one.
        var h = new TestHost();
        // The decision lives beside a file-backed progress store.
        PlayerPrefs.Store = ProgressStore.Open(Path.Combine(_dir, "progress.json"));
        h.NewScene();
        return h;
    }

    public void Dispose()
    {
        // While this host is still current: once it is gone the store would be another test's.
        PlayerPrefs.Store = ProgressStore.InMemory();
        _host.Dispose();
        // Recursive, since a test may leave the decision file in the directory; it runs last, when
        // the host is gone.
        Directory.Delete(_dir, true);
    }

    string ConsentFile => Path.Combine(_dir, ConsentSimulation.FileName);

    static ConsentRequestParameters Request(DebugGeography g) => new() { ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = g } };

    /// <summary>
    /// Returns the error the callback was given, null on success. Because null is a valid answer, a
    /// separate flag tells that the callback has run.
    /// </summary>
    FormError? Update(ConsentRequestParameters request)
    {
        FormError? error = null;
        bool done = false;
        ConsentInformation.Update(request, e => { error = e; done = true; });
        _host.Until(() => done, 5, "consent update");
        return error;
    }

    /// <summary>
    /// Needs a successful Update first, otherwise loading answers with an error and the assertion
    /// here fails. No flag is needed, as either the form or the error becomes non-null.
    /// </summary>
    ConsentForm LoadForm()
    {
        ConsentForm? form = null;
        FormError? error = null;
        ConsentForm.Load((f, e) => { form = f; error = e; });
        _host.Until(() => form is not null || error is not null, 5, "form load");
        Assert.Null(error);
        return form!;
    }

    /// <summary>
    /// On a test device the debug geography overrides the real location: NotEEA gives NotRequired
    /// although the device is in the EEA. Disabled falls back to the location, so the third and
    /// fourth rows differ only in deviceInEea. In the last row the EEA setting is ignored and the
    /// location, outside the EEA, decides.
    /// </summary>
    [Theory]
    [InlineData(DebugGeography.EEA, true, false, ConsentStatus.Required)]
    [InlineData(DebugGeography.NotEEA, true, true, ConsentStatus.NotRequired)]
    [InlineData(DebugGeography.Disabled, true, true, ConsentStatus.Required)]
    [InlineData(DebugGeography.Disabled, true, false, ConsentStatus.NotRequired)]
    // Debug settings apply to test devices only.
    [InlineData(DebugGeography.EEA, false, false, ConsentStatus.NotRequired)]
    public void An_update_decides_the_status_from_the_geography(DebugGeography geography, bool testDevice, bool deviceInEea, ConsentStatus expected)
    {
        var sim = ConsentSimulation.Current;
        sim.TreatAsTestDevice = testDevice;
        sim.DeviceInEea = deviceInEea;
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        Assert.Null(Update(Request(geography)));
        Assert.Equal(expected, ConsentInformation.ConsentStatus);
        // A form is on offer even where none is required, but before any answer ads may be
        // requested only in the NotRequired rows.
        Assert.True(ConsentInformation.IsConsentFormAvailable());
        Assert.Equal(expected == ConsentStatus.NotRequired, ConsentInformation.CanRequestAds());
    }

    [Fact]
    public void A_decision_is_kept_in_its_own_file_beside_the_progress_store_and_read_back_next_run()
    {
        Update(Request(DebugGeography.EEA));
        var form = LoadForm();
        // Starts non-null so that the later null check proves the callback ran without an error,
        // not merely that nothing happened.
        FormError? shown = new(0, "not called");
        form.Show(e => shown = e);
        _host.Frame();
        Assert.True(ConsentSimulation.Current.FormShowing);
        // The dialog takes the pointer and is answered by name, like any script click.
        _host.Script("0 click ConsentNo").Frame(3);
        Assert.Null(shown);
        Assert.False(ConsentSimulation.Current.FormShowing);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.True(File.Exists(ConsentFile));
        Assert.False(File.Exists(ConsentFile + ".tmp"));
        Assert.Contains("\"consented\": false", File.ReadAllText(ConsentFile));
        // The decision must not leak into the player's progress entries.
        Assert.Empty(PlayerPrefs.Store.Entries);

        // A used form cannot be shown again.
        FormError? again = null;
        form.Show(e => again = e);
        _host.Frame();
        Assert.Equal(FormError.InvalidOperation, again!.ErrorCode);

        // Same directory, new host: the status must come from the file before any update runs. A
        // "No" counts as a decision too, so the status is Obtained with Consented false, and the
        // EEA update after it must not turn it back to Required.
        _host.Dispose();
        _host = NewHost();
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.False(ConsentSimulation.Current.Consented);
        Update(Request(DebugGeography.EEA));
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
    }

    [Theory]
    [InlineData("{ \"consented\": ", "line 1, column 16: Expected depth to be zero")]
    [InlineData("{\n  \"consented\": tru }", "line 2, column 19")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("{ \"consented\": \"yes\" }", "\"consented\" must be true or false")]
    public void A_broken_decision_file_is_reported_and_consent_asked_again(string content, string problem)
    {
        // The constructor's host started without a file, so a new one has to start after the
        // broken text is written.
        _host.Dispose();
        File.WriteAllText(ConsentFile, content);
        _host = NewHost();
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        // Single also checks that the problem is logged as exactly one error.
        var error = Log.Sink.RecentLines().Single(l => l.Level == LogLevel.Error).Text;
        Assert.Contains(ConsentFile, error);
        Assert.Contains(problem, error);
        Assert.DoesNotContain("LineNumber", error);
        Assert.DoesNotContain("BytePositionInLine", error);
        Update(Request(DebugGeography.EEA));
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        // Neither the failed read nor the update may overwrite the broken file.
        Assert.Equal(content, File.ReadAllText(ConsentFile));
    }

    [Fact]
    public void Failures_reach_the_callbacks()
    {
        var sim = ConsentSimulation.Current;
        ConsentForm? early = null;
        FormError? earlyError = null;
        // No update has run yet, so the load must fail through the callback and hand over no form.
        ConsentForm.Load((f, e) => { early = f; earlyError = e; });
        _host.Seconds(0.5);
        Assert.Null(early);
        Assert.Equal(FormError.InvalidOperation, earlyError!.ErrorCode);

        _host.Runtime.App.ForcedOnline = false;
        Assert.Equal(FormError.Network, Update(Request(DebugGeography.EEA))!.ErrorCode);
        _host.Runtime.App.ForcedOnline = true;
        sim.FailNextUpdate("update broke");
        Assert.Equal("update broke", Update(Request(DebugGeography.EEA))!.Message);
        // The forced failure lasts for one update only. This success is also what lets LoadForm
        // work below.
        Assert.Null(Update(Request(DebugGeography.EEA)));

        sim.FailNextShow("show broke");
        FormError? shown = null;
        LoadForm().Show(e => shown = e);
        _host.Frame();
        Assert.Equal("show broke", shown!.Message);
        Assert.False(sim.FormShowing);
    }
}
