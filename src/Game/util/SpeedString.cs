using System.Text;

namespace Game.util;

/// <summary>A text builder of fixed capacity that appends integers digit by digit, without a string per number.</summary>
public sealed class SpeedString
{
    /// <summary>The builder's own storage as a string where the platform offers one; this platform does not, so it is empty.</summary>
    public readonly string string_base;
    public readonly StringBuilder string_builder;
    readonly char[] int_parser = new char[11];
    int i;
    int imax;
    int count;

    public SpeedString(int capacity)
    {
        string_builder = new StringBuilder(capacity, capacity);
        string_base = "";
    }

    /// <summary>Empties the builder and fills its storage with blanks once, so what is written next sits on blanks.</summary>
    public void Clear()
    {
        string_builder.Length = 0;
        imax = string_builder.Capacity;
        for (i = 0; i < imax; i++) string_builder.Append(' ');
        string_builder.Length = 0;
    }

    public void Append(string value) => string_builder.Append(value);

    public void Append(int value)
    {
        if (value < 0)
        {
            int_parser[0] = '-';
            count = (int)ToCharArray(unchecked((uint)-(long)value), int_parser, 1) + 1;
        }
        else
        {
            count = (int)ToCharArray((uint)value, int_parser, 0);
        }
        for (i = 0; i < count; i++) string_builder.Append(int_parser[i]);
    }

    /// <summary>Writes the decimal digits of <paramref name="value"/> from <paramref name="bufferIndex"/>, most significant first; returns the digit count.</summary>
    public static uint ToCharArray(uint value, char[] buffer, int bufferIndex)
    {
        if (value == 0)
        {
            buffer[bufferIndex] = '0';
            return 1;
        }
        uint digits = 1;
        if (value > 9)
        {
            digits = 2;
            for (uint rest = value; rest >= 100; rest /= 10) digits++;
        }
        int at = bufferIndex + (int)digits - 1;
        for (uint rest = value; rest != 0; rest /= 10) buffer[at--] = (char)('0' + rest % 10);
        return digits;
    }
}
