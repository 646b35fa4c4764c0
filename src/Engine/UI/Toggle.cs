namespace Engine.UI;

/// <summary>An on/off control: a click flips it, and a graphic (the check mark) shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;

    public Graphic? graphic { get; set; }
    public UiEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (graphic is { } g && g.IsAlive()) g.enabled = value;
        if (notify) onValueChanged.Invoke(value);
    }

    protected internal override void OnStart()
    {
        if (graphic is { } g && g.IsAlive()) g.enabled = _isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}
