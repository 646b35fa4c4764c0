using Game.util;

namespace TQ.BT;

/// <summary>
/// One agent's record: a node's context by node id, in two parallel lists searched in order (one entry per node of
/// the tree, so a short list). Concrete agents derive from it.
/// </summary>
public class BTData
{
    readonly DictionaryWrap<int, BTContext> dic = new();

    public void Add(int key, BTContext context) => dic.Add(key, context);

    public BTContext? this[int key]
    {
        get => GetValue(key);
        set
        {
            if (value is not null) dic.Add(key, value);
        }
    }

    public BTContext? GetValue(int key)
    {
        int at = dic.keys.IndexOf(key);
        return at >= 0 ? dic.values[at] : null;
    }

    public bool ContainKey(int key) => dic.ContainsKey(key);
}
