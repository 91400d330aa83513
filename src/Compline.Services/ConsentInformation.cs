// The consent SDK's information: update it (once a run, before loading a form), then read
// the status and whether a form is available. The status is kept across runs in
// consent.json beside the progress store (see ConsentSimulation), never in the game's keys.
using Compline.Engine;

namespace Compline.Services;

public static class ConsentInformation
{
    public static ConsentStatus ConsentStatus => ConsentSimulation.Current.Status;

    public static bool IsConsentFormAvailable() => ConsentSimulation.Current.FormAvailableNow;

    /// <summary>Ads may be requested once consent is obtained or not required.</summary>
    public static bool CanRequestAds() => ConsentStatus is ConsentStatus.NotRequired or ConsentStatus.Obtained;

    /// <summary>Refreshes the status for the request's geography; the callback gets null or the error, on the main thread after the latency.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> consentInfoUpdateCallback)
        => ConsentSimulation.Current.Update(request ?? new ConsentRequestParameters(), consentInfoUpdateCallback);

    /// <summary>Forgets the stored decision (testing aid of the SDK): the status is unknown until the next update.</summary>
    public static void Reset() => ConsentSimulation.Current.Reset();
}
