using System.Collections;

namespace Game.util;

public sealed partial class Map<TKey, TValue>
{
    /// <summary>A read-only live view of the map's keys in slot order.</summary>
    public sealed class KeyCollection : ICollection<TKey>, ICollection, IReadOnlyCollection<TKey>
    {
        readonly Map<TKey, TValue> mapContainer;

        public KeyCollection(Map<TKey, TValue> map) => mapContainer = map ?? throw new ArgumentNullException("mapContainer");

        public int Count => mapContainer.Count;
        public bool IsReadOnly => true;
        bool ICollection.IsSynchronized => false;
        object ICollection.SyncRoot => ((ICollection)mapContainer).SyncRoot;

        public bool Contains(TKey item) => mapContainer.ContainsKey(item);

        public void CopyTo(TKey[] array, int index)
        {
            mapContainer.CopyToCheck(array, index);
            mapContainer.CopyKeys(array, index);
        }

        void ICollection.CopyTo(Array array, int index)
        {
            if (array is TKey[] keys)
            {
                CopyTo(keys, index);
                return;
            }
            mapContainer.CopyToCheck(array, index);
            mapContainer.Do_ICollectionCopyTo(array, index, pick_key);
        }

        public void Add(TKey item) => throw new NotSupportedException("this is a read-only collection");
        public void Clear() => throw new NotSupportedException("this is a read-only collection");
        public bool Remove(TKey item) => throw new NotSupportedException("this is a read-only collection");

        public Enumerator GetEnumerator() => new(mapContainer);
        IEnumerator<TKey> IEnumerable<TKey>.GetEnumerator() => GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public struct Enumerator : IEnumerator<TKey>
        {
            Map<TKey, TValue>.Enumerator host;

            internal Enumerator(Map<TKey, TValue> map) => host = map.GetEnumerator();

            public readonly TKey Current => host.current.Key;
            object IEnumerator.Current => host.CurrentKey!;
            public bool MoveNext() => host.MoveNext();
            public void Reset() => host.Reset();
            public void Dispose() => host.Dispose();
        }
    }

    /// <summary>A read-only live view of the map's values in slot order.</summary>
    public sealed class ValueCollection : ICollection<TValue>, ICollection, IReadOnlyCollection<TValue>
    {
        readonly Map<TKey, TValue> mapContainer;

        public ValueCollection(Map<TKey, TValue> map) => mapContainer = map ?? throw new ArgumentNullException("mapContainer");

        public int Count => mapContainer.Count;
        public bool IsReadOnly => true;
        bool ICollection.IsSynchronized => false;
        object ICollection.SyncRoot => ((ICollection)mapContainer).SyncRoot;

        public bool Contains(TValue item) => mapContainer.ContainsValue(item);

        public void CopyTo(TValue[] array, int index)
        {
            mapContainer.CopyToCheck(array, index);
            mapContainer.CopyValues(array, index);
        }

        void ICollection.CopyTo(Array array, int index)
        {
            if (array is TValue[] values)
            {
                CopyTo(values, index);
                return;
            }
            mapContainer.CopyToCheck(array, index);
            mapContainer.Do_ICollectionCopyTo(array, index, pick_value);
        }

        public void Add(TValue item) => throw new NotSupportedException("this is a read-only collection");
        public void Clear() => throw new NotSupportedException("this is a read-only collection");
        public bool Remove(TValue item) => throw new NotSupportedException("this is a read-only collection");

        public Enumerator GetEnumerator() => new(mapContainer);
        IEnumerator<TValue> IEnumerable<TValue>.GetEnumerator() => GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        public struct Enumerator : IEnumerator<TValue>
        {
            Map<TKey, TValue>.Enumerator host;

            internal Enumerator(Map<TKey, TValue> map) => host = map.GetEnumerator();

            public readonly TValue Current => host.current.Value;
            object? IEnumerator.Current => host.CurrentValue;
            public bool MoveNext() => host.MoveNext();
            public void Reset() => host.Reset();
            public void Dispose() => host.Dispose();
        }
    }
}
