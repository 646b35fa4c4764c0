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
        if (iteratorIndex < touchedSlots)
        {
            for (int slot = iteratorIndex + 1; slot < touchedSlots; slot++)
            {
                if (!IsOccupied(slot)) continue;
                iteratorIndex = slot;
                return true;
            }
        }
        iteratorIndex = -1;
        iteratorState = false;
        return false;
    }

    public TKey Key
    {
        get
        {
            if (!iteratorState) throw new InvalidOperationException("Key must access in iterator");
            if (iteratorIndex < 0 || iteratorIndex >= touchedSlots) throw new IndexOutOfRangeException("iterator invalid");
            return keySlots[iteratorIndex];
        }
    }

    public TValue Value
    {
        get
        {
            if (!iteratorState) throw new InvalidOperationException("Value must access in iterator");
            if (iteratorIndex < 0 || iteratorIndex >= touchedSlots) throw new IndexOutOfRangeException("iterator invalid");
            return valueSlots[iteratorIndex];
        }
    }

    /// <summary>The value of the entry at that position in slot order (default when out of range); leaves the cursor on it.</summary>
    public TValue GetIndex(int index)
    {
        Begin();
        for (int n = 0; Next(); n++)
            if (n == index) return valueSlots[iteratorIndex];
        return default!;
    }
}
