// The level selection screen: shows the level buttons of the stored mode, makes the
// unlocked ones playable (level i when i <= the mode's stored unlocked level; nothing is
// ever turned off), asks for an interstitial on arrival unless ads were removed, and on a
// choice stores the activity number and the mode's current level, then loads the level
// with a loading panel whose bar follows the load. A stored mode other than 0 or 1 shows
// neither panel, and a choice there counts as a second-mode level.
namespace Compline.Game;

public class LevelSelection : Component
{
    public Transform levels = null!;
    public GameObject loading = null!;
    public Slider sliderBar = null!;
    public Button playBtn = null!;
    [Required] public GameObject Mode1 = null!;
    [Required] public GameObject Mode2 = null!;
    [Required] public RectTransform _mode1 = null!;
    [Required] public RectTransform _mode2 = null!;
    [NonSerializedState] public AudioSource? LvlSelectionSound;
    [Required] public ScrollRect LevelPanels = null!;

    /// <summary>
    /// Activity numbers whose level is built; the others read "Coming soon" and stay shut even when unlocked. Left empty,
    /// the level files say which are built (every level, when there are none).
    /// </summary>
    public int[] builtActivities = Array.Empty<int>();

    /// <summary>The line that says why a shut card is shut when it is clicked; optional.</summary>
    public Text? notice;

    /// <summary>Seconds the notice stays up.</summary>
    public float noticeSeconds = 3f;

    float _noticeUntil = -1f;

    protected override void Start()
    {
        LvlSelectionSound = GetComponent<AudioSource>();
        // A screen without its music still works.
        if (LvlSelectionSound != null) LvlSelectionSound.Play();
        int mode = PlayerPrefs.GetInt(ProgressKeys.Mode);
        if (mode == 0) ShowMode(Mode1, _mode1, Mode2, PlayerPrefs.GetInt(ProgressKeys.UnlockedLevel01), 0);
        if (mode == 1) ShowMode(Mode2, _mode2, Mode1, PlayerPrefs.GetInt(ProgressKeys.UnlockedLevel02), 10);
        if (!Ads.Calling.AdsPurchased) Ads.Calling.ShowAds();
    }

    void ShowMode(GameObject shown, RectTransform content, GameObject hidden, int unlocked, int firstActivity)
    {
        shown.SetActive(true);
        LevelPanels.content = content;
        hidden.SetActive(false);
        // A stored value past the panel's last button (a hand-edited store) unlocks the whole panel rather than failing the screen.
        int last = Math.Min(unlocked, shown.transform.childCount - 1);
        for (int i = 0; i <= last; i++)
        {
            var button = shown.transform.GetChild(i).GetComponent<Button>();
            if (button != null) button.interactable = true;
        }
        // Won: opened past (the levels up to the unlocked one are won in order), or timed by a win.
        for (int i = 0; i < shown.transform.childCount; i++)
            if (shown.transform.GetChild(i).GetComponentInChildren<LockBadge>(true) is { } badge)
                badge.Won = i < unlocked || BestTimes.Current.TryGet(firstActivity + i, out _);
        var built = builtActivities.Length > 0 ? builtActivities : LevelCatalog.Built();
        if (built is null) return;
        for (int i = 0; i < shown.transform.childCount; i++)
        {
            if (built.Contains(firstActivity + i)) continue;
            var card = shown.transform.GetChild(i);
            if (card.GetComponent<Button>() is { } b)
            {
                if (card.GetComponentInChildren<LockBadge>(true) is { } badge) { badge.ComingSoon = true; badge.Unlocked = b.interactable; }
                b.interactable = false;
            }
            if (card.Find("Caption")?.GetComponent<Text>() is { } caption) caption.text = "COMING SOON";
            // Its number reads as shut beside the playable cards.
            if (card.Find("Number")?.GetComponent<Text>() is { } number) number.color = number.color with { a = number.color.a * 0.4f };
        }
    }

    /// <summary>Shows a line under the cards for a few seconds (why a card is shut).</summary>
    public void ShowNotice(string text)
    {
        if (notice == null) return;
        notice.text = text;
        notice.gameObject.SetActive(true);
        _noticeUntil = (float)Time.unscaledTime + noticeSeconds;
    }

    protected override void Update()
    {
        if (_noticeUntil >= 0f && Time.unscaledTime >= _noticeUntil && notice != null)
        {
            notice.text = "";
            _noticeUntil = -1f;
        }
    }

    public void PlayLvl(int lvl)
    {
        PlayerPrefs.SetInt(ProgressKeys.Activity, lvl);
        if (PlayerPrefs.GetInt(ProgressKeys.Mode) != 0) PlayerPrefs.SetInt(ProgressKeys.CurrentLevel02, lvl - 10);
        else PlayerPrefs.SetInt(ProgressKeys.CurrentLevel01, lvl);
        Play();
    }

    public void Play()
    {
        loading.SetActive(true);
        StartCoroutine(loadScene("GamePlay"));
    }

    public void Back()
    {
        loading.SetActive(true);
        StartCoroutine(loadScene("GameModes"));
    }

    public IEnumerator loadScene(string sceneName)
    {
        var operation = SceneManager.LoadSceneAsync(sceneName);
        while (!operation.isDone)
        {
            sliderBar.value = Math.Clamp(operation.progress / 0.99f, 0f, 1f);
            yield return null;
        }
    }
}
