// The desktop options of the main menu's settings panel beside the look sensitivity:
// invert-Y, reduce-flashing and master volume (kept in the desktop settings file), and
// "Remove ads", which turns the interstitials off for good through the ad facade. The
// widgets show the current values each time the panel opens; a change takes effect at
// once, and the file is written when a switch flips or the panel closes (not on every
// step of a slider drag).
namespace Compline.Game;

public class SettingsPanel : Component
{
    public Toggle InvertY = null!;
    public Toggle ReduceFlashing = null!;
    public Slider MasterVolume = null!;
    public Button RemoveAds = null!;
    public Text RemoveAdsLabel = null!;
    public string removeAdsText = "Remove ads";
    public string adsRemovedText = "Ads removed";

    bool _unsaved;

    protected override void OnEnable()
    {
        var s = DesktopSettings.Current;
        if (InvertY != null) InvertY.SetIsOnWithoutNotify(s.InvertY);
        if (ReduceFlashing != null) ReduceFlashing.SetIsOnWithoutNotify(s.ReduceFlashing);
        if (MasterVolume != null) MasterVolume.SetValueWithoutNotify(s.MasterVolume);
        ShowAdsState();
    }

    protected override void OnDisable()
    {
        if (_unsaved) Save();
    }

    public void setInvertY(bool on)
    {
        DesktopSettings.Current.InvertY = on;
        Save();
    }

    public void setReduceFlashing(bool on)
    {
        DesktopSettings.Current.ReduceFlashing = on;
        Save();
    }

    public void setMasterVolume(float volume)
    {
        DesktopSettings.Current.MasterVolume = volume;
        _unsaved = true;
    }

    public void removeAds()
    {
        if (Ads.Calling == null) { Log.Error($"{DebugPath}: no ad facade is registered; ads were not removed"); return; }
        Ads.Calling.RemoveAds();
        ShowAdsState();
    }

    void ShowAdsState()
    {
        bool removed = Ads.Calling != null && Ads.Calling.AdsPurchased;
        if (RemoveAds != null) RemoveAds.interactable = !removed;
        if (RemoveAdsLabel != null) RemoveAdsLabel.text = removed ? adsRemovedText : removeAdsText;
    }

    void Save()
    {
        _unsaved = false;
        DesktopSettings.Current.Save();
    }
}
