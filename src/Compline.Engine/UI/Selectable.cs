// Base of the widgets a pointer operates (buttons, sliders, toggles, drop-downs). It is
// interactable when its own flag is on and no canvas group above says otherwise; it tints
// its target graphic for the normal, highlighted (pointer over it), pressed and disabled
// states, fading over colors.fadeDuration of unscaled time so menus work while the game's
// time is slowed. Widgets that override a pointer handler call the base one.
namespace Compline.Engine;

public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint }

    public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

    bool _interactable = true;

    [SerializeField]
    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>The graphic that shows the state; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic;

    /// <summary>The target graphic as an image (a button's background, which game code swaps icons on).</summary>
    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    int _pointersInside, _pointersDown;
    Color _tintFrom, _tintTo, _tint;
    float _tintElapsed;
    bool _tintStarted;

    public bool IsPointerInside => _pointersInside > 0;
    public bool IsPointerDown => _pointersDown > 0;

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.GroupsAllowInteraction(transform);

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        if (targetGraphic is null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => UISystem.For(Runtime.Current).Register(this);

    protected internal override void OnDisable()
    {
        Runtime.CurrentOrNull?.GetSystem<UISystem>()?.Unregister(this);
        _pointersInside = 0;
        _pointersDown = 0;
        _tintStarted = false;
        if (targetGraphic is not null && !targetGraphic.IsDestroyed) targetGraphic.CurrentTint = Color.white;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) _pointersDown++;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left && _pointersDown > 0) _pointersDown--;
    }

    /// <summary>Raised when a pointer comes over an interactable selectable (the game's hover sound listens).</summary>
    public static Action<Selectable>? PointerEnteredAny;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointersInside++;
        if (_pointersInside == 1 && IsActive() && IsInteractable()) PointerEnteredAny?.Invoke(this);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (_pointersInside > 0) _pointersInside--;
    }

    /// <summary>Moves the target graphic's tint toward the current state's colour (called by the UI system each frame).</summary>
    internal void UpdateTint(float unscaledDelta)
    {
        var g = targetGraphic;
        if (g is null || g.IsDestroyed) return;
        var target = Color.white;
        if (transition == Transition.ColorTint)
        {
            var c = currentSelectionState switch
            {
                SelectionState.Highlighted => colors.highlightedColor,
                SelectionState.Pressed => colors.pressedColor,
                SelectionState.Disabled => colors.disabledColor,
                _ => colors.normalColor,
            };
            target = c * colors.colorMultiplier;
        }
        if (!_tintStarted || colors.fadeDuration <= 0f)
        {
            _tint = _tintFrom = _tintTo = target;
            _tintStarted = true;
            _tintElapsed = colors.fadeDuration;
        }
        else
        {
            if (target != _tintTo) { _tintFrom = _tint; _tintTo = target; _tintElapsed = 0f; }
            _tintElapsed += unscaledDelta;
            _tint = Color.Lerp(_tintFrom, _tintTo, _tintElapsed / colors.fadeDuration);
        }
        g.CurrentTint = _tint;
    }
}
