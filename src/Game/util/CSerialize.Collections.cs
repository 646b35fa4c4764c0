using System.Runtime.InteropServices;

namespace Game.util;

public sealed partial class CSerialize
{
    /// <summary>
    /// A collection count; negative, above <see cref="MaxCollectionCount"/>, or above the bytes left in the data (but
    /// never below <see cref="SmallCollectionCount"/>, so a short collection at the end of the data stays readable) is
    /// damage and reads as 0. Elements that take no bytes (count-only arrays, nested or not) can then allocate at most
    /// that many per count read, so damaged data cannot ask for more memory than it is long.
    /// </summary>
    int ReadCount()
    {
        int count = 0;
        Read(ref count);
        long left = m_arFile.Length - m_arFile.Position;
        if ((uint)count <= MaxCollectionCount && (count <= SmallCollectionCount || count <= left)) return count;
        Engine.Log.Warning($"byte archive {m_szFileName}: a count of {count} with {left} bytes left is damage; read as 0");
        return 0;
    }

    public void SerializeBaseArray(ref List<string>? list)
    {
        if (IsLoading())
        {
            int count = ReadCount();
            list ??= new List<string>();
            list.Clear();
            for (int i = 0; i < count; i++)
            {
                string s = "";
                Read(ref s);
                list.Add(s);
            }
            return;
        }
        Write(list?.Count ?? 0);
        if (list is not null) foreach (var s in list) Write(s);
    }

    public void SerializeBaseArray(ref List<int>? list)
    {
        if (IsLoading())
        {
            int count = ReadCount();
            list ??= new List<int>();
            list.Clear();
            for (int i = 0; i < count; i++)
            {
                int v = 0;
                Read(ref v);
                list.Add(v);
            }
            return;
        }
        Write(list?.Count ?? 0);
        if (list is not null) foreach (var v in list) Write(v);
    }

    /// <summary>Each element goes through the callback; a loaded element the callback leaves empty is not added.</summary>
    public void SerializeArray<T>(ref List<T>? list, SerializeArrayNode<T> node)
    {
        list ??= new List<T>();
        if (IsLoading())
        {
            int count = ReadCount();
            list.Clear();
            for (int i = 0; i < count; i++)
            {
                T item = default!;
                node(this, ref item);
                if (item is not null) list.Add(item);
            }
            return;
        }
        Write(list.Count);
        var items = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < items.Length; i++) node(this, ref items[i]);
    }

    /// <summary>The count alone: loading gives that many default elements (an empty array for 0).</summary>
    public void SerializeArray<T>(ref T[]? array)
    {
        if (IsLoading()) array = new T[ReadCount()];
        else Write(array?.Length ?? 0);
    }

    public void SerializeArray<T>(ref T[]? array, SerializeArrayNode<T> node)
    {
        SerializeArray(ref array);
        if (array is null) return;
        for (int i = 0; i < array.Length; i++) node(this, ref array[i]);
    }

    /// <summary>Records by their own <see cref="ISerializable.Serialize"/>; an empty element is saved as a new default record.</summary>
    public void SerializeObjectArray<T>(ref T[]? array) where T : ISerializable, new()
    {
        if (IsLoading())
        {
            array = new T[ReadCount()];
            for (int i = 0; i < array.Length; i++)
            {
                var item = new T();
                item.Serialize(this);
                array[i] = item;
            }
            return;
        }
        Write(array?.Length ?? 0);
        if (array is null) return;
        foreach (var item in array) (item ?? new T()).Serialize(this);
    }

    public void SerializeStructArray<T>(ref List<T>? list) where T : ISerializable, new()
    {
        list ??= new List<T>();
        if (IsLoading())
        {
            int count = ReadCount();
            list.Clear();
            for (int i = 0; i < count; i++)
            {
                var item = new T();
                item.Serialize(this);
                list.Add(item);
            }
            return;
        }
        Write(list.Count);
        foreach (var item in list) item.Serialize(this);
    }

    /// <summary>Each entry goes through the iterator, key then value; a loaded entry missing either is not stored.</summary>
    public void SerializeDictionary<K, V>(ref Dictionary<K, V>? dictionary, SerializeIterator<K, V> iterator) where K : notnull
    {
        dictionary ??= new Dictionary<K, V>();
        if (IsLoading())
        {
            int count = ReadCount();
            dictionary.Clear();
            for (int i = 0; i < count; i++)
            {
                K key = default!;
                V value = default!;
                iterator(this, ref key, ref value);
                if (key is not null && value is not null) dictionary[key] = value;
            }
            return;
        }
        Write(dictionary.Count);
        foreach (var pair in dictionary)
        {
            var key = pair.Key;
            var value = pair.Value;
            iterator(this, ref key, ref value);
        }
    }
}
