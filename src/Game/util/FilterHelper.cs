using System.Buffers;
using System.Text;
using Engine;

namespace Game.util;

/// <summary>
/// Masks dictionary words and long digit runs in text that players type. Matching runs on the folded text (full-width
/// forms to ASCII, lower case) with symbols skipped, and the words are folded and stripped the same way, so a listed
/// word matches however it is written; replacements go into the original text at the same positions. A scan finds
/// every position's shortest word in one pass over the text.
/// </summary>
public sealed class FilterHelper
{
    /// <summary>One replacement: where it starts in the source, how many code units it covers, 0 for a word and 1 for digits.</summary>
    public readonly record struct RNode(int start, int len, int type);

    static FilterHelper? instance;
    static readonly Func<char, bool> SkipTest = checkSpecialSym;

    WordNode? wordNodes;
    WordAutomaton? _automaton;
    bool _warnedNoDictionary;

    public static FilterHelper Instance => instance ??= new FilterHelper();

    /// <summary>
    /// Builds the trie once from the words folded as texts are and without the symbols that matching skips; later
    /// calls leave the first list in force. A word of symbols alone can match nothing and is left out.
    /// </summary>
    public void InitDictionary(string?[]? words)
    {
        if (wordNodes is not null) return;
        if (words is null)
        {
            Log.Error("sensitive-word list not loaded: no list given");
            return;
        }
        var root = new WordNode();
        var automaton = new WordAutomaton();
        foreach (var word in words)
        {
            if (string.IsNullOrEmpty(word)) continue;
            var letters = Letters(ToDBC(word));
            if (letters.Length == 0) continue;
            root.Add(letters);
            automaton.Add(letters);
        }
        automaton.Build();
        wordNodes = root;
        _automaton = automaton;
    }

    static string Letters(string folded)
    {
        var kept = new StringBuilder(folded.Length);
        foreach (var c in folded)
            if (!checkSpecialSym(c)) kept.Append(c);
        return kept.ToString();
    }

    /// <summary>Ideographic space to a blank, full-width forms to ASCII, then lower case; same length as the input.</summary>
    public static string ToDBC(string input)
    {
        var chars = input.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (chars[i] == '\u3000') chars[i] = ' ';
            else if (chars[i] >= '\uFF01' && chars[i] <= '\uFF5E') chars[i] = (char)(chars[i] - 0xFEE0);
        }
        return new string(chars).ToLower();
    }

    public static bool isNum(char c) => c >= '0' && c <= '9';
    public static bool isAlphabet(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z';
    public static bool isCHS(char c) => c >= '\u4E00' && c <= '\u9FA5';

    /// <summary>Neither Chinese, digit nor letter: such characters are skipped inside words.</summary>
    public static bool checkSpecialSym(char c) => !isCHS(c) && !isNum(c) && !isAlphabet(c);

    /// <summary>The digit run at <paramref name="cursor"/> minus one when it is at least two digits and at least <paramref name="filterNum"/> long, else 0.</summary>
    public static int CheckNumberSeq(string text, int cursor, int filterNum)
    {
        if (cursor + 1 >= text.Length) return 0;
        int following = 0;
        while (cursor + 1 + following < text.Length && isNum(text[cursor + 1 + following])) following++;
        int run = following + 1;
        return run < filterNum ? 0 : run - 1;
    }

    /// <summary>The length of the dictionary match starting at <paramref name="cursor"/>, skipped characters included; 0 for none.</summary>
    public int Check(string text, int cursor)
    {
        if (wordNodes is null)
        {
            if (!_warnedNoDictionary) Log.Error("sensitive words are filtered before the word list was loaded; only digit runs are masked");
            _warnedNoDictionary = true;
            return 0;
        }
        int end = wordNodes.checkAndGetEndIndex(text, cursor, SkipTest);
        return end == -1 ? 0 : end - cursor + 1;
    }

    /// <summary>Masks every matched code unit with <paramref name="replaceChar"/>; a flagged digit run becomes <paramref name="numReplace"/> when given.</summary>
    public string FilterWithChar(string? sourceText, char replaceChar, int filterNum, string? numReplace)
    {
        if (string.IsNullOrEmpty(sourceText)) return "";
        var folded = ToDBC(sourceText);
        var chars = sourceText.ToCharArray();
        List<RNode>? nodes = null;
        var ends = MatchEnds(folded);
        try
        {
            int index = 0;
            while (index < folded.Length)
            {
                int run = DigitRunAt(folded, index, filterNum);
                if (run > 0)
                {
                    if (numReplace is not null) (nodes ??= new()).Add(new RNode(index, run + 1, 1));
                    else Array.Fill(chars, replaceChar, index, run + 1);
                    index += run + 1;
                    continue;
                }
                int n = ends[index] < 0 ? 0 : ends[index] - index + 1;
                Array.Fill(chars, replaceChar, index, n);
                index += n > 0 ? n : 1;
            }
        }
        finally { ArrayPool<int>.Shared.Return(ends); }
        return nodes is null ? new string(chars) : replaceString(chars, nodes, null, numReplace);
    }

    /// <summary>
    /// Replaces each match as a whole: a word by <paramref name="replaceStr"/>, a flagged digit run by <paramref name="numReplace"/>
    /// (each standing in for the other when missing). With neither, matches are removed and the call is logged.
    /// </summary>
    public string FilterWithStr(string? sourceText, string? replaceStr, int filterNum, string? numReplace)
    {
        if (string.IsNullOrEmpty(sourceText)) return "";
        var folded = ToDBC(sourceText);
        var nodes = new List<RNode>();
        var ends = MatchEnds(folded);
        try
        {
            int index = 0;
            while (index < folded.Length)
            {
                int run = DigitRunAt(folded, index, filterNum);
                if (run > 0)
                {
                    nodes.Add(new RNode(index, run + 1, 1));
                    index += run + 1;
                    continue;
                }
                int n = ends[index] < 0 ? 0 : ends[index] - index + 1;
                if (n > 0) nodes.Add(new RNode(index, n, 0));
                index += n > 0 ? n : 1;
            }
        }
        finally { ArrayPool<int>.Shared.Return(ends); }
        if (nodes.Count > 0 && replaceStr is null && numReplace is null)
            Log.Error("FilterWithStr: no replacement text given; matched words are removed");
        return replaceString(sourceText.ToCharArray(), nodes, replaceStr, filterNum > 0 && numReplace is null ? replaceStr : numReplace);
    }

    /// <summary>Whether a listed word starts anywhere in the (unfolded) text.</summary>
    public bool ContainsWord(string text)
    {
        if (text.Length == 0) return false;
        var ends = MatchEnds(ToDBC(text));
        try
        {
            for (int i = 0; i < text.Length; i++)
                if (ends[i] >= 0) return true;
            return false;
        }
        finally { ArrayPool<int>.Shared.Return(ends); }
    }

    /// <summary>
    /// For each index of the folded text, the index where the match that <see cref="Check"/> would find there ends,
    /// or -1: what the trie walk from every position gives, found in one pass. The array is pooled; return it.
    /// </summary>
    int[] MatchEnds(string folded)
    {
        var ends = ArrayPool<int>.Shared.Rent(folded.Length);
        if (_automaton is null)
        {
            if (!_warnedNoDictionary) Log.Error("sensitive words are filtered before the word list was loaded; only digit runs are masked");
            _warnedNoDictionary = true;
            Array.Fill(ends, -1, 0, folded.Length);
            return ends;
        }
        var letters = ArrayPool<char>.Shared.Rent(folded.Length);
        var positions = ArrayPool<int>.Shared.Rent(folded.Length);
        var shortest = ArrayPool<int>.Shared.Rent(folded.Length);
        try
        {
            int count = 0;
            for (int i = 0; i < folded.Length; i++)
                if (!checkSpecialSym(folded[i]))
                {
                    letters[count] = folded[i];
                    positions[count++] = i;
                }
            _automaton.ShortestFrom(letters.AsSpan(0, count), shortest.AsSpan(0, count));
            // A scan position's match starts at the first letter at or after it.
            int next = count;
            for (int i = folded.Length - 1; i >= 0; i--)
            {
                if (next > 0 && positions[next - 1] == i) next--;
                ends[i] = next < count && shortest[next] > 0 ? positions[next + shortest[next] - 1] : -1;
            }
            return ends;
        }
        finally
        {
            ArrayPool<char>.Shared.Return(letters);
            ArrayPool<int>.Shared.Return(positions);
            ArrayPool<int>.Shared.Return(shortest);
        }
    }

    static int DigitRunAt(string folded, int index, int filterNum)
        => filterNum > 0 && isNum(folded[index]) ? CheckNumberSeq(folded, index, filterNum) : 0;

    /// <summary>Applies the replacements, in ascending order, to the characters.</summary>
    public static string replaceString(char[] chars, List<RNode> nodes, string? replaceStr, string? numReplace)
    {
        if (nodes.Count == 0) return new string(chars);
        var text = new StringBuilder(chars.Length).Append(chars);
        int shift = 0;
        foreach (var node in nodes)
        {
            var replacement = (node.type == 0 ? replaceStr ?? numReplace : numReplace ?? replaceStr) ?? "";
            int at = node.start + shift;
            text.Remove(at, node.len).Insert(at, replacement);
            shift += replacement.Length - node.len;
        }
        return text.ToString();
    }
}
