namespace Game.util;

/// <summary>
/// The dictionary's words reversed, in an Aho-Corasick automaton: one walk backwards over a text's letters finds,
/// for every letter, the shortest word that starts there, in time linear in the text.
/// </summary>
public sealed class WordAutomaton
{
    readonly List<Dictionary<char, int>> _next = [new()];
    readonly List<int> _fail = [0];
    // The shortest word that ends at this node or at any node its failure chain reaches; 0 for none.
    readonly List<int> _shortest = [0];

    /// <summary>Adds a word (already folded, without skipped characters); words must all be added before <see cref="Build"/>.</summary>
    public void Add(string word)
    {
        int state = 0;
        for (int i = word.Length - 1; i >= 0; i--)
        {
            if (!_next[state].TryGetValue(word[i], out int child))
            {
                child = _next.Count;
                _next.Add(new());
                _fail.Add(0);
                _shortest.Add(0);
                _next[state][word[i]] = child;
            }
            state = child;
        }
        if (_shortest[state] == 0 || word.Length < _shortest[state]) _shortest[state] = word.Length;
    }

    /// <summary>Sets the failure links breadth first and carries each node's shortest word down its chain.</summary>
    public void Build()
    {
        var queue = new Queue<int>();
        foreach (var child in _next[0].Values) queue.Enqueue(child);
        while (queue.Count > 0)
        {
            int state = queue.Dequeue();
            int failShortest = _shortest[_fail[state]];
            if (failShortest > 0 && (_shortest[state] == 0 || failShortest < _shortest[state])) _shortest[state] = failShortest;
            foreach (var (c, child) in _next[state])
            {
                int f = _fail[state];
                while (f != 0 && !_next[f].ContainsKey(c)) f = _fail[f];
                _fail[child] = state != 0 && _next[f].TryGetValue(c, out int target) ? target : 0;
                queue.Enqueue(child);
            }
        }
    }

    /// <summary>
    /// For each of <paramref name="letters"/> the length, in letters, of the shortest word that starts there, or 0:
    /// written into <paramref name="shortest"/>.
    /// </summary>
    public void ShortestFrom(ReadOnlySpan<char> letters, Span<int> shortest)
    {
        int state = 0;
        for (int i = letters.Length - 1; i >= 0; i--)
        {
            char c = letters[i];
            while (state != 0 && !_next[state].ContainsKey(c)) state = _fail[state];
            state = _next[state].TryGetValue(c, out int target) ? target : 0;
            shortest[i] = _shortest[state];
        }
    }
}
