// An on/off switch (the settings panel's check boxes): a click flips isOn, shows or hides
// the check graphic and raises onValueChanged with the new state. Values set before the
// toggle first wakes (scene data) are stored without raising the list.
namespace Compline.Engine;

public class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>The check mark: enabled while on.</summary>
    public Graphic? graphic;

    public EventList<bool> onValueChanged = new();

    bool _isOn;

    [SerializeField]
    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (!Awoken) { _isOn = value; return; }
        bool changed = _isOn != value;
        _isOn = value;
        // Also when unchanged: the check graphic may have been assigned since.
        UpdateGraphic();
        if (changed && notify) onValueChanged.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateGraphic();
    }

    void UpdateGraphic()
    {
        if (graphic is not null && !graphic.IsDestroyed) graphic.Enabled = _isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}
