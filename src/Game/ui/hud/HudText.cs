using System.Text;
using Engine.UI;

namespace Quillon.Panel;

/// <summary>
/// Puts built text into a text control without a string per frame: the builder's content is compared with what the
/// control shows, and a new string is made only when they differ.
/// </summary>
public static class HudText
{
    public static void Set(Text? label, StringBuilder built)
    {
        if (label is null) return;
        if (!Same(label.text, built)) label.text = built.ToString();
    }

    public static void Set(Text? label, string text)
    {
        if (label is not null && !string.Equals(label.text, text, StringComparison.Ordinal)) label.text = text;
    }

    static bool Same(string shown, StringBuilder built)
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
