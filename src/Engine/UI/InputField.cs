using System.Text;

namespace Engine.UI;

/// <summary>
/// A single-line text entry: while selected it takes the typed characters (each one passes the validation hook, which
/// may change it or return 0 to refuse it), Backspace deletes, Enter or deselecting ends the edit.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    readonly StringBuilder _buffer = new();
    string _text = "";
    int _textSets;
    bool _editing;

    public Text? textComponent { get; set; }
    public int characterLimit { get; set; }
    public OnValidateInput? onValidateInput { get; set; }
    public UiEvent<string> onValueChanged { get; } = new();
    public UiEvent<string> onEndEdit { get; } = new();
    public bool isFocused => _editing;

    public string text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        _textSets++;
        if (textComponent is { } t && t.IsAlive()) t.text = value;
        if (notify) onValueChanged.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable()) _editing = true;
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable()) _editing = true;
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        EndEdit();
        base.OnDeselect(eventData);
    }

    protected internal override void OnUpdate()
    {
        if (!_editing) return;
        if (Input.GetKeyDown(Key.Enter)) { EndEdit(); return; }
        if (Input.GetKeyDown(Key.Backspace) && _text.Length > 0) SetText(_text[..^1], true);
        var typed = Input.inputString;
        if (typed.Length > 0) Append(typed);
    }

    /// <summary>Adds characters as if typed, each through the validation hook and the length limit.</summary>
    public void Append(string typed)
    {
        _buffer.Clear().Append(_text);
        foreach (var raw in typed)
        {
            if (char.IsControl(raw)) continue;
            if (characterLimit > 0 && _buffer.Length >= characterLimit) break;
            char c = raw;
            if (onValidateInput is { } validate)
            {
                int sets = _textSets;
                try { c = validate(_buffer.ToString(), _buffer.Length, raw); }
                catch (Exception e) { Log.Exception(e, $"input validation on {name}"); c = '\0'; }
                // A validation may set the text itself (a clamp, say): typing goes on from that text.
                if (_textSets != sets) _buffer.Clear().Append(_text);
            }
            if (c != '\0') _buffer.Append(c);
        }
        SetText(_buffer.ToString(), true);
    }

    void EndEdit()
    {
        if (!_editing) return;
        _editing = false;
        onEndEdit.Invoke(_text);
    }

    protected internal override void OnDisable()
    {
        EndEdit();
        base.OnDisable();
    }
}
