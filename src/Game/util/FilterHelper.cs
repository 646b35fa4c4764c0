using System.Text;
using Engine;

namespace Game.util;

/// <summary>
/// Masks dictionary words and long digit runs in text that players type. Matching runs on the folded text (full-width
/// forms to ASCII, lower case); replacements go into the original text at the same positions.
/// </summary>
public sealed class FilterHelper
{
    /// <summary>One replacement: where it starts in the source, how many code units it covers, 0 for a word and 1 for digits.</summary>
    public readonly record struct RNode(int start, int len, int type);

    static FilterHelper? instance;
    static readonly Func<char, bool> SkipTest = checkSpecialSym;

    WordNode? wordNodes;
    bool _warnedNoDictionary;

    public static FilterHelper Instance => instance ??= new FilterHelper();

    /// <summary>Builds the trie once; later calls leave the first list in force. Words are expected in folded form.</summary>
    public void InitDictionary(string?[]? words)
    {
        if (wordNodes is not null) return;
        if (words is null)
        {
            Log.Error("sensitive-word list not loaded: no list given");
            return;
        }
        var root = new WordNode();
        foreach (var word in words)
            if (!string.IsNullOrEmpty(word) && ToDBC(word).Length > 0) root.Add(word);
        wordNodes = root;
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
            int n = Check(folded, index);
            Array.Fill(chars, replaceChar, index, n);
            index += n > 0 ? n : 1;
        }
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
            int n = Check(folded, index);
            if (n > 0) nodes.Add(new RNode(index, n, 0));
            index += n > 0 ? n : 1;
        }
        if (nodes.Count > 0 && replaceStr is null && numReplace is null)
            Log.Error("FilterWithStr: no replacement text given; matched words are removed");
        return replaceString(sourceText.ToCharArray(), nodes, replaceStr, filterNum > 0 && numReplace is null ? replaceStr : numReplace);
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
