using System.Globalization;
using Engine.UI;

namespace TQ.Panel;

/// <summary>
/// A quantity field from 1 to <see cref="maxValue"/>: digits only, a typed digit that would pass the maximum sets the
/// maximum instead, a leading "0" is refused, and <see cref="Add"/>/<see cref="Minus"/> step within the range. A text
/// that does not read as a 32-bit integer leaves the steps without effect.
/// </summary>
public class UIItemSplitField : InputField
{
    public int maxValue = 20;

    protected override void OnWake()
    {
        base.OnWake();
        onValidateInput = ValidateInput;
    }

    public void Add()
    {
        if (Read(text) is int v && v + 1L <= maxValue) text = (v + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void Minus()
    {
        if (Read(text) is int v && v - 1L > 0) text = (v - 1).ToString(CultureInfo.InvariantCulture);
    }

    public char ValidateInput(string text, int index, char addedChar)
    {
        if (addedChar is < '0' or > '9') return '\0';
        if (Read(text + addedChar) is not int n) return '\0';
        if (n > maxValue)
        {
            this.text = maxValue.ToString(CultureInfo.InvariantCulture);
            return '\0';
        }
        return text.Length == 0 && addedChar == '0' ? '\0' : addedChar;
    }

    static int? Read(string text) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : null;
}
