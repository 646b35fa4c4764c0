namespace Game.util;

public sealed partial class Map<TKey, TValue>
{
    /// <summary>Puts the cursor before the first entry; <see cref="Next"/> moves it onto an entry.</summary>
    public void Begin()
    {
        iteratorIndex = -1;
        iteratorState = true;
    }

    /// <summary>Moves the cursor to the next occupied slot; false (and the cursor invalid) at the end.</summary>
    public bool Next()
    {
        var links = linkSlots;
        int end = Math.Min(touchedSlots, links.Length);
        for (int slot = iteratorIndex + 1; slot < end; slot++)
        {
            // An occupied slot's flagged hash is negative; a free one holds 0.
            if (links[slot].HashCode >= 0) continue;
            iteratorIndex = slot;
            return true;
        }
        iteratorIndex = -1;
        iteratorState = false;
        return false;
    }

    // The cursor is off every entry exactly when its slot is out of range (-1 before the first Next and after the
    // last), so one unsigned compare guards a read; the reason is worked out only when it fails.
    public TKey Key
    {
        get
        {
            int slot = iteratorIndex;
            if ((uint)slot >= (uint)touchedSlots) throw CursorFault("Key");
            return keySlots[slot];
        }
    }

    public TValue Value
    {
        get
        {
            int slot = iteratorIndex;
            if ((uint)slot >= (uint)touchedSlots) throw CursorFault("Value");
            return valueSlots[slot];
        }
    }

    Exception CursorFault(string member)
        => iteratorState ? new IndexOutOfRangeException("iterator invalid") : new InvalidOperationException(member + " must access in iterator");

    /// <summary>The value of the entry at that position in slot order (default when out of range); leaves the cursor on it.</summary>
    public TValue GetIndex(int index)
    {
        Begin();
        for (int n = 0; Next(); n++)
            if (n == index) return valueSlots[iteratorIndex];
        return default!;
    }
}
