using System.Text.RegularExpressions;
using Engine.UI;

namespace TQ.Panel;

/// <summary>
/// The interface's text field over the engine's: it refuses emoji (characters outside the basic plane and the
/// dingbat block) as they are typed, and tells the page when it gains and loses focus. Only the added character is
/// tested, so text that already holds such a character (pasted, or set by code) does not lock the field.
/// </summary>
public class UIInputField : InputField
{
    public Action? actionSelect;
    public Action? actionDeselect;
    public List<string> patterns = new();

    public float keyBoardHeight => 0;

    protected override void OnStart()
    {
        base.OnStart();
        patterns.Add(@"\p{Cs}");
        patterns.Add("[\u2702-\u27B0]");
        onValidateInput = MyValidateInput;
    }

    /// <summary>The added character, or 0 when it is an emoji: alone, or as the second half of a surrogate pair.</summary>
    public char MyValidateInput(string text, int charIndex, char addedChar)
    {
        if (patterns.Count == 0) return addedChar;
        string added = char.IsLowSurrogate(addedChar) && text.Length > 0 && char.IsHighSurrogate(text[^1])
            ? string.Concat(text[^1], addedChar)
            : addedChar.ToString();
        return BEmoji(added) ? '\0' : addedChar;
    }

    /// <summary>True when any pattern matches anywhere in the text; a pattern that is not a valid expression is skipped.</summary>
    public bool BEmoji(string s)
    {
        foreach (var pattern in patterns)
        {
            try
            {
                if (Regex.IsMatch(s, pattern, RegexOptions.None, TimeSpan.FromMilliseconds(50))) return true;
            }
            catch (ArgumentException e) { TQ.Utility.GameLog.LogWarning("UIInputField", $"{name}: pattern refused: {e.Message}"); }
            catch (RegexMatchTimeoutException) { }
        }
        return false;
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        actionSelect?.Invoke();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        actionDeselect?.Invoke();
    }

    protected override void OnDestroyed()
    {
        actionSelect = null;
        actionDeselect = null;
        base.OnDestroyed();
    }
}
