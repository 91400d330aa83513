// The main menu: play (to the mode selection, with an interstitial unless ads were
// removed), more games, rate us, and the look-sensitivity slider of the settings panel.
// The slider opens at its scene value every time; the stored value is only written.
namespace Compline.Game;

public class MenuManager : Component
{
    public GameObject loading = null!;
    public GameObject settingsPanel = null!;
    public Slider SensitivitSlider = null!;
    public GameObject Environment = null!;

    protected override void Start()
    {
        // A level may have left the game slowed down.
        Time.timeScale = 1f;
        Environment.SetActive(true);
    }

    public void play()
    {
        loading.SetActive(true);
        SceneManager.LoadScene("GameModes");
        if (!Ads.Calling.AdsPurchased) Ads.Calling.ShowAds();
    }

    public void moreGames()
    {
        Ads.Calling.More_Games();
    }

    public void rateUs()
    {
        Ads.Calling.Show_Rating();
    }

    public void setSensitivity()
    {
        PlayerPrefs.SetFloat(ProgressKeys.Sensitivity, SensitivitSlider.value);
    }
}
