namespace Game.util;

/// <summary>One node of the sensitive-word trie: children by UTF-16 code unit, and whether a word ends here.</summary>
public sealed class WordNode
{
    public readonly Dictionary<int, WordNode> node = new();
    public byte isEnd;

    /// <summary>Inserts the word below this node; shared prefixes share nodes.</summary>
    public void Add(string word)
    {
        var current = this;
        for (int i = 0; i < word.Length; i++)
        {
            if (!current.node.TryGetValue(word[i], out var child)) current.node[word[i]] = child = new WordNode();
            if (i == word.Length - 1) child.isEnd = 1;
            current = child;
        }
    }

    /// <summary>
    /// The index of the last code unit of the shortest word that starts at <paramref name="cursor"/>, skipping the code units
    /// that <paramref name="skip"/> passes before and between letters; -1 when none starts there.
    /// </summary>
    public int checkAndGetEndIndex(string text, int cursor, Func<char, bool>? skip)
    {
        var current = this;
        while (true)
        {
            while (skip is not null && cursor < text.Length && skip(text[cursor])) cursor++;
            if (cursor >= text.Length) return -1;
            if (!current.node.TryGetValue(text[cursor], out var child)) return -1;
            if (child.isEnd == 1) return cursor;
            current = child;
            cursor++;
        }
    }
}
