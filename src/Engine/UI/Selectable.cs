using Engine.Assets;

namespace Engine.UI;

/// <summary>
/// Base of the controls: an interactable flag, colour-tint states (normal, highlighted, pressed, disabled) multiplied
/// into what a target graphic draws (its own colour stays), an optional pressed sprite, and pointer handlers that
/// subclasses extend.
/// </summary>
public class Selectable : Script, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    bool _interactable = true;
    bool _pointerInside, _pointerDown, _hasSelection;

    public Graphic? targetGraphic { get; set; }
    public Color normalColor { get; set; } = Color.white;
    public Color highlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Shown on the target image while pressed.</summary>
    public Sprite? pressedSprite { get; set; }

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; if (!value) _pointerDown = false; ApplyState(); }
    }

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _hasSelection ? SelectionState.Selected
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable, and not switched off by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { isActiveAndEnabled: true } g)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        return true;
    }

    protected internal override void OnWake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        _pointerDown = _pointerInside = _hasSelection = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        _pointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _pointerInside = true; ApplyState(); }
    public virtual void OnPointerExit(PointerEventData eventData) { _pointerInside = false; ApplyState(); }
    public virtual void OnSelect(BaseEventData eventData) { _hasSelection = true; ApplyState(); }
    public virtual void OnDeselect(BaseEventData eventData) { _hasSelection = false; ApplyState(); }

    void ApplyState()
    {
        var state = currentSelectionState;
        if (targetGraphic is { } g && g.IsAlive())
        {
            g.tintColor = state switch
            {
                SelectionState.Disabled => disabledColor,
                SelectionState.Pressed => pressedColor,
                SelectionState.Highlighted => highlightedColor,
                _ => normalColor,
            };
            if (g is Image image)
            {
                var wanted = state == SelectionState.Pressed ? pressedSprite : null;
                if (image.overrideSprite != wanted) { image.overrideSprite = wanted; image.SetVerticesDirty(); }
            }
        }
    }
}
