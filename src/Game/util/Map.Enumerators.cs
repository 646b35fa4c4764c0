using System.Collections;

namespace Game.util;

public sealed partial class Map<TKey, TValue>
{
    /// <summary>Walks the entries in slot order; any change to the map makes it fail with "out of sync".</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>, IDictionaryEnumerator
    {
        Map<TKey, TValue>? mapContainer;
        int next;
        readonly int stamp;
        internal KeyValuePair<TKey, TValue> current;

        internal Enumerator(Map<TKey, TValue> map)
        {
            mapContainer = map;
            stamp = map.generation;
            next = 0;
            current = default;
        }

        public bool MoveNext()
        {
            var map = VerifyState();
            if (next < 0) return false;
            while (next < map.touchedSlots)
            {
                int cur = next++;
                if (!map.IsOccupied(cur)) continue;
                current = new KeyValuePair<TKey, TValue>(map.keySlots[cur], map.valueSlots[cur]);
                return true;
            }
            next = -1;
            return false;
        }

        public readonly KeyValuePair<TKey, TValue> Current => current;

        internal TKey CurrentKey { get { VerifyCurrent(); return current.Key; } }
        internal TValue CurrentValue { get { VerifyCurrent(); return current.Value; } }

        object IEnumerator.Current { get { VerifyCurrent(); return current; } }

        DictionaryEntry IDictionaryEnumerator.Entry { get { VerifyCurrent(); return new DictionaryEntry(current.Key!, current.Value); } }
        object IDictionaryEnumerator.Key => CurrentKey!;
        object? IDictionaryEnumerator.Value => CurrentValue;

        public void Reset()
        {
            VerifyState();
            next = 0;
        }

        readonly Map<TKey, TValue> VerifyState()
        {
            if (mapContainer is null) throw new ObjectDisposedException(null);
            if (mapContainer.generation != stamp) throw new InvalidOperationException("out of sync");
            return mapContainer;
        }

        readonly void VerifyCurrent()
        {
            VerifyState();
            if (next <= 0) throw new InvalidOperationException("Current is not valid");
        }

        public void Dispose() => mapContainer = null;
    }

    /// <summary>The non-generic dictionary enumerator: yields dictionary entries.</summary>
    sealed class ShimEnumerator(Map<TKey, TValue> map) : IDictionaryEnumerator
    {
        Enumerator host = map.GetEnumerator();

        public bool MoveNext() => host.MoveNext();
        public DictionaryEntry Entry => ((IDictionaryEnumerator)host).Entry;
        public object Key => host.CurrentKey!;
        public object? Value => host.CurrentValue;
        public object Current => Entry;
        public void Reset() => host.Reset();
    }
}
