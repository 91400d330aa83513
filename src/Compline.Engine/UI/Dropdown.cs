// A drop-down list: shows the chosen option in its caption; a click opens the list of
// options over everything else, a click on an option chooses it (value, the option's
// zero-based index, changes and onValueChanged is raised when it is a new one) and closes
// the list; a click outside the list closes it without a choice. Values set before the
// drop-down first wakes (scene data) are stored without raising the list.
namespace Compline.Engine;

public sealed partial class Dropdown : Selectable, IPointerClickHandler
{
    [Serializable]
    public sealed class OptionData
    {
        public string text = "";
        public Sprite? image;

        public OptionData() { }
        public OptionData(string text) => this.text = text;
        public OptionData(string text, Sprite? image) { this.text = text; this.image = image; }
    }

    public List<OptionData> options = new();
    public Text? captionText;
    public Image? captionImage;
    public EventList<int> onValueChanged = new();

    /// <summary>Height of one option in the list (canvas units); 0 uses the drop-down's own height.</summary>
    public float itemHeight;

    /// <summary>Options shown at once; a longer list scrolls.</summary>
    public int maxVisibleItems = 6;

    /// <summary>Font size of the options; 0 uses the caption's.</summary>
    public int itemFontSize;

    public Color listColor = new(0.1f, 0.1f, 0.12f, 0.97f);
    public Color itemColor = new(0.2f, 0.2f, 0.23f, 1f);
    public Color itemSelectedColor = new(0.42f, 0.16f, 0.14f, 1f);
    public Color itemTextColor = new(0.92f, 0.9f, 0.86f, 1f);

    int _value;

    [SerializeField]
    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        if (!Awoken) { _value = v; return; }
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        base.Awake();
        _value = options.Count == 0 ? 0 : Math.Clamp(_value, 0, options.Count - 1);
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text (and image) in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText is not null && !captionText.IsDestroyed) captionText.text = option?.text ?? "";
        if (captionImage is not null && !captionImage.IsDestroyed)
        {
            captionImage.sprite = option?.image;
            captionImage.Enabled = option?.image is not null;
        }
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> items)
    {
        options.AddRange(items);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnDestroy() => Hide();
}
