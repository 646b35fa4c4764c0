using System.Text;

namespace Game.util;

/// <summary>One shared text builder for short messages: callers clear it, append, read the text, and finish before anyone else uses it.</summary>
public sealed class CSStringBuilder
{
    static CSStringBuilder mSB = new();

    readonly StringBuilder strBuilder = new(1000);

    public static CSStringBuilder SB { get => mSB; set => mSB = value ?? throw new ArgumentNullException(nameof(value)); }

    public static StringBuilder Append(string? a) => mSB.strBuilder.Append(a);
    public static StringBuilder Append(string? a, string? b) => mSB.strBuilder.Append(a).Append(b);
    public static StringBuilder Append(string? a, string? b, string? c) => mSB.strBuilder.Append(a).Append(b).Append(c);
    public static StringBuilder Append(string? a, string? b, string? c, string? d) => mSB.strBuilder.Append(a).Append(b).Append(c).Append(d);
    public static StringBuilder Append(string? a, string? b, string? c, string? d, string? e) => mSB.strBuilder.Append(a).Append(b).Append(c).Append(d).Append(e);
    public static StringBuilder Append(string? a, string? b, string? c, string? d, string? e, string? f) => mSB.strBuilder.Append(a).Append(b).Append(c).Append(d).Append(e).Append(f);

    /// <summary>Appends the text form of each element in order; nothing for a missing array.</summary>
    public static StringBuilder Append(object?[]? values)
    {
        var sb = mSB.strBuilder;
        if (values is null) return sb;
        foreach (var v in values) sb.Append(v);
        return sb;
    }

    public static void Clear() => mSB.strBuilder.Length = 0;

    public static new string ToString() => mSB.strBuilder.ToString();
}
