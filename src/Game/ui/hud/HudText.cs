using System.Text;
using Engine.UI;

namespace Quillon.Panel;

/// <summary>
/// Puts built text into a text control without a string per frame: the builder's content is compared with what the
/// control shows, and a changed text comes from the running engine's <see cref="HudStrings"/>, so a countdown that
/// passes the same values again makes no new strings.
/// </summary>
public static class HudText
{
    public static void Set(Text? label, StringBuilder built)
    {
        if (label is null) return;
        if (!HudStrings.Same(label.text, built)) label.text = HudContext.current.strings.Of(built);
    }

    public static void Set(Text? label, string text)
    {
        if (label is not null && !string.Equals(label.text, text, StringComparison.Ordinal)) label.text = text;
    }
}

/// <summary>
/// The HUD's texts kept by content in a fixed table of slots (a later text with the same slot replaces the earlier):
/// looking a built text up reads its characters and makes a string only when the slot does not already hold it.
/// </summary>
public sealed class HudStrings
{
    const int Slots = 4096;
    readonly string?[] _slots = new string?[Slots];

    public string Of(StringBuilder built)
    {
        int slot = Hash(built) & (Slots - 1);
        var held = _slots[slot];
        if (held is not null && Same(held, built)) return held;
        return _slots[slot] = built.ToString();
    }

    static int Hash(StringBuilder built)
    {
        uint h = 2166136261;
        foreach (var chunk in built.GetChunks())
            foreach (char c in chunk.Span) h = (h ^ c) * 16777619;
        return (int)(h ^ (h >> 15));
    }

    internal static bool Same(string shown, StringBuilder built)
    {
        if (shown.Length != built.Length) return false;
        int at = 0;
        foreach (var chunk in built.GetChunks())
        {
            var span = chunk.Span;
            if (!span.SequenceEqual(shown.AsSpan(at, span.Length))) return false;
            at += span.Length;
        }
        return true;
    }
}
