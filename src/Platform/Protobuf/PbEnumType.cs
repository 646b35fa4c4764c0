using System.Text;

namespace Platform.Protobuf;

/// <summary>An enum of the loaded schema: its value names in both directions, names kept as UTF-8 for Lua.</summary>
internal sealed class PbEnumType
{
    const int MaxNameLength = 256;

    readonly Dictionary<int, byte[]> _names = [];
    readonly Dictionary<string, int> _numbers = new(StringComparer.Ordinal);
    readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> _numbersByChars;

    public PbEnumType(string fullName, IReadOnlyList<(string Name, int Number)> values)
    {
        FullName = fullName;
        _numbersByChars = _numbers.GetAlternateLookup<ReadOnlySpan<char>>();
        foreach (var (name, number) in values)
        {
            _numbers.TryAdd(name, number);
            _names.TryAdd(number, Encoding.UTF8.GetBytes(name));
        }
        FirstNumber = values.Count > 0 ? values[0].Number : 0;
    }

    public string FullName { get; }

    /// <summary>Registry reference of the function <c>pb.encode_hook</c> set for values of this enum, 0 when none.</summary>
    public int EncodeHook { get; set; }

    /// <summary>The first declared value: the default of a field of this enum.</summary>
    public int FirstNumber { get; }

    public byte[]? NameOf(int number) => _names.GetValueOrDefault(number);

    /// <summary>Every value number with its name, one per number.</summary>
    public IEnumerable<KeyValuePair<int, byte[]>> Names => _names;

    readonly Dictionary<int, int> _slots = [];
    int[] _denseSlots = [];

    /// <summary>Where the schema's string pool holds the name of <paramref name="number"/>; 0 when it has none.</summary>
    public int NameSlot(int number)
    {
        var dense = _denseSlots;
        if ((uint)number < (uint)dense.Length) return dense[number];
        return _slots.GetValueOrDefault(number);
    }

    public void SetNameSlot(int number, int slot)
    {
        _slots[number] = slot;
        if (number is >= 0 and < 1024)
        {
            if (_denseSlots.Length <= number) Array.Resize(ref _denseSlots, Math.Max(number + 1, _denseSlots.Length * 2));
            _denseSlots[number] = slot;
        }
    }

    public bool TryGetNumber(string name, out int number) => _numbers.TryGetValue(name, out number);

    public bool TryGetNumber(ReadOnlySpan<byte> utf8Name, out int number)
    {
        number = 0;
        if (utf8Name.Length > MaxNameLength) return false;
        Span<char> chars = stackalloc char[MaxNameLength];
        if (!Encoding.UTF8.TryGetChars(utf8Name, chars, out var count)) return false;
        return _numbersByChars.TryGetValue(chars[..count], out number);
    }
}
