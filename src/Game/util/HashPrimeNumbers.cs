namespace Game.util;

/// <summary>The bucket counts a growing hash map steps through.</summary>
public static class HashPrimeNumbers
{
    static readonly int[] primeTbl =
    {
        11, 19, 37, 73, 109, 163, 251, 367, 557, 823, 1237, 1861, 2777, 4177, 6247, 9371, 14057, 21089, 31627,
        47431, 71143, 106721, 160073, 240101, 360163, 540217, 810343, 1215497, 1823231, 2734867, 4102283,
        6153409, 9230113, 13845163,
    };

    /// <summary>The first table prime not below <paramref name="x"/>; past the table, the next prime found by trial division.</summary>
    public static int ToPrime(int x)
    {
        foreach (var p in primeTbl)
            if (p >= x) return p;
        for (int candidate = x | 1; candidate < int.MaxValue; candidate += 2)
            if (IsPrime(candidate)) return candidate;
        return int.MaxValue;
    }

    static bool IsPrime(int x)
    {
        if (x < 2) return false;
        if ((x & 1) == 0) return x == 2;
        for (int d = 3; (long)d * d <= x; d += 2)
            if (x % d == 0) return false;
        return true;
    }
}
