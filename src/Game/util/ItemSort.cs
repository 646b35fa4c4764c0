namespace Framework;

/// <summary>The two stable exchange sorts the program's arrays offer.</summary>
internal static class ItemSort
{
    /// <summary>Bubble sort whose range shrinks to the last swap; items move only when the later one compares below the earlier.</summary>
    public static bool Sort<T>(T[] items, int count, Comparison<T> comparison)
    {
        bool changed = false;
        int bound = count - 1;
        while (bound >= 1)
        {
            int lastSwap = 0;
            for (int i = 0; i < bound; i++)
            {
                if (comparison(items[i + 1], items[i]) >= 0) continue;
                (items[i], items[i + 1]) = (items[i + 1], items[i]);
                lastSwap = i;
                changed = true;
            }
            bound = lastSwap;
        }
        return changed;
    }

    /// <summary>Full passes until one makes no swap; a pair swaps when the comparison of the earlier against the later is positive.</summary>
    public static bool Sort<T, P>(T[] items, int count, Func<T, T, P, int> compare, P param)
    {
        if (count < 2) return false;
        bool changed = false;
        bool swapped;
        do
        {
            swapped = false;
            for (int i = 0; i + 1 < count; i++)
            {
                if (compare(items[i], items[i + 1], param) <= 0) continue;
                (items[i], items[i + 1]) = (items[i + 1], items[i]);
                swapped = changed = true;
            }
        } while (swapped);
        return changed;
    }
}
