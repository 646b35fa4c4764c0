using Engine.Graphics;
using Engine;
using System.Globalization;
using System.Numerics;

namespace Game.util;

public sealed partial class CSerialzieTextStream
{
    /// <summary><paramref name="def"/> for no text; otherwise the decimal int32, or 0 when the text is not one.</summary>
    public static int StringToInt(string? text, int def)
    {
        if (string.IsNullOrEmpty(text)) return def;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;
    }

    public static float float_parse(string? text)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : 0;

    public static double double_parse(string? text)
        => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) ? value : 0;

    static bool ParseBool(string text)
    {
        if (text is "True" or "true") return true;
        if (text is "False" or "false") return false;
        var lower = text.ToLowerInvariant();
        if (lower == "true") return true;
        if (lower == "false") return false;
        return StringToInt(text, 0) != 0;
    }

    public void ReadValue(string name, ref bool value)
    {
        readHeadstring();
        value = ParseBool(readString());
    }

    public void ReadValue(string name, ref byte value)
    {
        readHeadstring();
        value = unchecked((byte)StringToInt(readString(), 0));
    }

    public void ReadValue(string name, ref short value)
    {
        readHeadstring();
        value = unchecked((short)StringToInt(readString(), 0));
    }

    public void ReadValue(string name, ref int value)
    {
        readHeadstring();
        value = StringToInt(readString(), 0);
    }

    public void ReadValue(string name, ref float value)
    {
        readHeadstring();
        value = float_parse(readString());
    }

    public void ReadValue(string name, ref double value)
    {
        readHeadstring();
        value = double_parse(readString());
    }

    public void ReadValue(string name, ref string value)
    {
        readHeadstring();
        value = readString();
    }

    public void ReadValue(string name, ref Vector3 value)
    {
        readHeadstring();
        value = new Vector3(float_parse(readString()), float_parse(readString()), float_parse(readString()));
    }

    public void ReadValue(string name, ref Quaternion value)
    {
        readHeadstring();
        value = new Quaternion(float_parse(readString()), float_parse(readString()), float_parse(readString()), float_parse(readString()));
    }

    public void ReadValue(string name, ref Rect value)
    {
        readHeadstring();
        value = Rect.MinMaxRect(float_parse(readString()), float_parse(readString()), float_parse(readString()), float_parse(readString()));
    }

    public void ReadValue(string name, ref Bounds value)
    {
        readHeadstring();
        var min = new Vector3(float_parse(readString()), float_parse(readString()), float_parse(readString()));
        var max = new Vector3(float_parse(readString()), float_parse(readString()), float_parse(readString()));
        value = Bounds.FromMinMax(min, max);
    }

    /// <summary>As many elements as the line has values; elements beyond the values keep 0.</summary>
    public void ReadArray(string name, ref int[]? array)
    {
        readHeadstring();
        if (RestOfLineIsBlank())
        {
            array = Array.Empty<int>();
            return;
        }
        array = new int[countValue() + 1];
        for (int i = 0; ; i++)
        {
            var text = readString();
            if (i < array.Length) array[i] = StringToInt(text, 0);
            if (m_bEndLine || m_nPos >= m_nSize) return;
        }
    }

    /// <summary>
    /// As many elements as the line has values, empty ones included; elements beyond the values stay null. A lone
    /// <see cref="OneEmptyElementMark"/> is the array of one empty element.
    /// </summary>
    public void ReadArray(string name, ref string?[]? array)
    {
        readHeadstring();
        if (RestOfLineIsBlank())
        {
            array = Array.Empty<string>();
            return;
        }
        array = new string?[RestOfLineIsOneEmptyElement() ? 1 : countValue() + 1];
        for (int i = 0; ; i++)
        {
            var text = ReadValueText(keepEmpty: true);
            if (i < array.Length) array[i] = text;
            if (m_bEndLine || m_nPos >= m_nSize) return;
        }
    }
}
