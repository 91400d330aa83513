// The user-consent flow, once when its scene starts: refresh the consent information, load
// a form when one is available and show it while consent is required; after it is shown,
// load a fresh one (shown only if consent is somehow still required). Errors go to the log
// and end the flow; the game goes on without consent UI. Ads do not wait for it.
using Compline.Services;

namespace Compline.Game;

public class GDPRScript : Component
{
    [NonSerializedState] public ConsentForm? _consentForm;

    protected override void Start()
    {
        var debugSettings = new ConsentDebugSettings
        {
            DebugGeography = DebugGeography.EEA,
            TestDeviceHashedIds = new List<string> { BuildConfig.Current.ConsentTestDeviceId },
        };
        var request = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = debugSettings,
        };
        ConsentInformation.Update(request, OnConsentInfoUpdated);
    }

    public void OnConsentInfoUpdated(FormError? error)
    {
        if (error != null)
        {
            Log.Error(error.ToString());
            return;
        }
        if (ConsentInformation.IsConsentFormAvailable()) LoadConsentForm();
    }

    public void LoadConsentForm()
    {
        ConsentForm.Load(OnLoadConsentForm);
    }

    public void OnLoadConsentForm(ConsentForm? consentForm, FormError? error)
    {
        if (error != null)
        {
            Log.Error(error.ToString());
            return;
        }
        _consentForm = consentForm;
        if (_consentForm == null) return;
        if (ConsentInformation.ConsentStatus == ConsentStatus.Required) _consentForm.Show(OnShowForm);
    }

    public void OnShowForm(FormError? error)
    {
        if (error != null)
        {
            Log.Error(error.ToString());
            return;
        }
        LoadConsentForm();
    }
}
