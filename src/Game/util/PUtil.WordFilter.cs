using Game.util;

namespace TQ.Utility;

/// <summary>The scripts' entry points to the shared sensitive-word filter.</summary>
public static partial class PUtil
{
    public static void InitSentiveWords(string?[]? words) => FilterHelper.Instance.InitDictionary(words);

    public static string FilterWithChar(string? sourceText, char replaceChar, int filterNum, string? numReplace) =>
        FilterHelper.Instance.FilterWithChar(sourceText, replaceChar, filterNum, numReplace);

    public static string FilterWithStr(string? sourceText, string? replaceStr, int filterNum, string? numReplace) =>
        FilterHelper.Instance.FilterWithStr(sourceText, replaceStr, filterNum, numReplace);

    /// <summary>Whether the text holds a word of the loaded list, so callers can refuse it instead of masking it.</summary>
    public static bool CheckSensitiveWord(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        return FilterHelper.Instance.ContainsWord(text);
    }
}
