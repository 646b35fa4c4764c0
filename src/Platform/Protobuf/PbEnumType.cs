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

    /// <summary>The first declared value: the default of a field of this enum.</summary>
    public int FirstNumber { get; }

    public byte[]? NameOf(int number) => _names.GetValueOrDefault(number);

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
