using Engine.Graphics;
using Engine;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Game.util;

public sealed partial class CSerialzieTextStream
{
    const string LineEnd = "\r\n";

    /// <summary>Writes the name, one byte per character, and the colon.</summary>
    public void WriteHeader(string name)
    {
        var span = Take(name.Length + 1);
        for (int i = 0; i < name.Length; i++) span[i] = (byte)name[i];
        span[name.Length] = (byte)':';
    }

    /// <summary>
    /// Appends the text as UTF-8; with <paramref name="check"/> it is escaped so it reads back as it was: a backslash before
    /// every separator, backslash, slash, tab and line break, and before blanks at either end.
    /// </summary>
    public void push_string(string? text, bool check)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (!check)
        {
            Encoding.UTF8.GetBytes(text, Take(Encoding.UTF8.GetByteCount(text)));
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(text);
        int leading = 0;
        while (leading < bytes.Length && bytes[leading] == ' ') leading++;
        int trailing = bytes.Length;
        while (trailing > leading && bytes[trailing - 1] == ' ') trailing--;
        int escapes = 0;
        for (int i = 0; i < bytes.Length; i++)
            if (NeedsEscape(bytes[i], i, leading, trailing)) escapes++;
        var span = Take(bytes.Length + escapes);
        int at = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            // Every byte of a multi-byte UTF-8 sequence is above 0x7F, so escaping byte by byte never splits a character.
            if (NeedsEscape(bytes[i], i, leading, trailing)) span[at++] = (byte)'\\';
            span[at++] = bytes[i];
        }
    }

    static bool NeedsEscape(byte b, int index, int leading, int trailing) => b switch
    {
        (byte)',' or (byte)';' or (byte)'\\' or (byte)'/' or (byte)'\t' or (byte)'\r' or (byte)'\n' => true,
        (byte)' ' => index < leading || index >= trailing,
        _ => false,
    };

    public void WriteString(string? text, string? tail)
    {
        push_string(text, true);
        push_string(tail, false);
    }

    void WriteNumber<T>(T value, string tail) where T : IUtf8SpanFormattable
    {
        Span<byte> digits = stackalloc byte[48];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        digits[..written].CopyTo(Take(written));
        push_string(tail, false);
    }

    public void WriteValue(string name, bool value)
    {
        WriteHeader(name);
        push_string(value ? "True" : "False", false);
        push_string(LineEnd, false);
    }

    public void WriteValue(string name, byte value) => WriteValue(name, (int)value);
    public void WriteValue(string name, short value) => WriteValue(name, (int)value);

    public void WriteValue(string name, int value)
    {
        WriteHeader(name);
        WriteNumber(value, LineEnd);
    }

    /// <summary>Floats and doubles in their shortest text that reads back to the same value ("2.5", "1E-05").</summary>
    public void WriteValue(string name, float value)
    {
        WriteHeader(name);
        WriteNumber(value, LineEnd);
    }

    public void WriteValue(string name, double value)
    {
        WriteHeader(name);
        WriteNumber(value, LineEnd);
    }

    public void WriteValue(string name, Vector3 value)
    {
        WriteHeader(name);
        WriteNumber(value.X, ",");
        WriteNumber(value.Y, ",");
        WriteNumber(value.Z, LineEnd);
    }

    public void WriteValue(string name, Quaternion value)
    {
        WriteHeader(name);
        WriteNumber(value.X, ",");
        WriteNumber(value.Y, ",");
        WriteNumber(value.Z, ",");
        WriteNumber(value.W, ";" + LineEnd);
    }

    public void WriteValue(string name, Rect value)
    {
        WriteHeader(name);
        WriteNumber(value.xMin, ",");
        WriteNumber(value.yMin, ",");
        WriteNumber(value.xMax, ",");
        WriteNumber(value.yMax, LineEnd);
    }

    public void WriteValue(string name, Bounds value)
    {
        var min = value.min;
        var max = value.max;
        WriteHeader(name);
        WriteNumber(min.X, ",");
        WriteNumber(min.Y, ",");
        WriteNumber(min.Z, ";");
        WriteNumber(max.X, ",");
        WriteNumber(max.Y, ",");
        WriteNumber(max.Z, LineEnd);
    }

    public void WriteValue(string name, string? value)
    {
        WriteHeader(name);
        WriteString(value, LineEnd);
    }

    public void WriteArray(string name, int[]? array)
    {
        WriteHeader(name);
        if (array is not null)
            for (int i = 0; i < array.Length; i++) WriteNumber(array[i], i < array.Length - 1 ? "," : "");
        push_string(LineEnd, false);
    }

    /// <summary>
    /// Written alone for a string array of one empty or null element, which would otherwise read back as no
    /// elements; an array never writes a bare ";" otherwise (a ";" inside a text is escaped).
    /// </summary>
    public const byte OneEmptyElementMark = (byte)';';

    public void WriteArray(string name, string?[]? array)
    {
        WriteHeader(name);
        if (array is [var only] && string.IsNullOrEmpty(only)) push_string(";", false);
        else if (array is not null)
            for (int i = 0; i < array.Length; i++) WriteString(array[i], i < array.Length - 1 ? "," : "");
        push_string(LineEnd, false);
    }
}
