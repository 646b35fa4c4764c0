using System.Runtime.InteropServices;

namespace Game.util;

public sealed partial class SerializeText
{
    /// <summary>A count line; negative or above the byte archive's limit is damage and reads as 0.</summary>
    int ReadWriteCount(string name, int count)
    {
        if (!IsLoading())
        {
            Write(name, count);
            return count;
        }
        int read = 0;
        Read(name, ref read);
        return (uint)read > CSerialize.MaxCollectionCount ? 0 : read;
    }

    /// <summary>A count line under <paramref name="name"/>, then each string as a line under <paramref name="key"/>.</summary>
    public void SerializeArray(string name, ref List<string>? list, string key)
    {
        list ??= new List<string>();
        int count = ReadWriteCount(name, list.Count);
        if (IsLoading())
        {
            list.Clear();
            for (int i = 0; i < count; i++)
            {
                string s = "";
                Read(key, ref s);
                list.Add(s);
            }
            return;
        }
        foreach (var s in list) Write(key, s);
    }

    public void SerializeArray<T>(string name, ref List<T>? list, SerializeArrayNode<T> node)
    {
        list ??= new List<T>();
        int count = ReadWriteCount(name, list.Count);
        if (IsLoading())
        {
            list.Clear();
            for (int i = 0; i < count; i++)
            {
                T item = default!;
                node(this, ref item);
                if (item is not null) list.Add(item);
            }
            return;
        }
        var items = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < items.Length; i++) node(this, ref items[i]);
    }

    /// <summary>The count alone: loading gives that many default elements (an empty array for 0, as the byte archive does).</summary>
    public void SerializeArray<T>(string name, ref T[]? array)
    {
        int count = ReadWriteCount(name, array?.Length ?? 0);
        if (IsLoading()) array = new T[count];
    }

    public void SerializeArray<T>(string name, ref T[]? array, SerializeArrayNode<T> node)
    {
        SerializeArray(name, ref array);
        if (array is null) return;
        for (int i = 0; i < array.Length; i++) node(this, ref array[i]);
    }

    public void SerializeDictionary<K, V>(string name, ref Dictionary<K, V>? dictionary, SerializeIterator<K, V> iterator) where K : notnull
    {
        dictionary ??= new Dictionary<K, V>();
        int count = ReadWriteCount(name, dictionary.Count);
        if (IsLoading())
        {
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
        foreach (var pair in dictionary)
        {
            var key = pair.Key;
            var value = pair.Value;
            iterator(this, ref key, ref value);
        }
    }
}
