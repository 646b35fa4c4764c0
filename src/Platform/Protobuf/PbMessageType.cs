namespace Platform.Protobuf;

/// <summary>A message type of the loaded schema: its fields in number order and a quick lookup by number.</summary>
internal sealed class PbMessageType
{
    const int MaxDenseNumber = 1024;

    readonly PbField?[] _byNumber;

    public PbMessageType(string fullName, IEnumerable<PbField> fields, bool isMapEntry)
    {
        FullName = fullName;
        IsMapEntry = isMapEntry;
        Fields = [.. fields.OrderBy(f => f.Number)];
        for (var i = 1; i < Fields.Length; i++)
            if (Fields[i].Number == Fields[i - 1].Number)
                throw new PbException($"field number {Fields[i].Number} used twice").At(Fields[i].Name, fullName);
        var max = Fields.Length == 0 ? 0 : Fields[^1].Number;
        _byNumber = max <= MaxDenseNumber ? new PbField?[max + 1] : [];
        if (_byNumber.Length > 0)
            foreach (var field in Fields) _byNumber[field.Number] = field;
        if (isMapEntry && (Find(1) is null || Find(2) is null))
            throw new PbException("map entry without key and value fields").At(null, fullName);
    }

    public string FullName { get; }
    public PbField[] Fields { get; }
    public bool IsMapEntry { get; }

    /// <summary>
    /// Registry reference of the metatable that gives absent fields their defaults in decoded tables: 0 until the
    /// first decode builds it, <see cref="NoDefaults"/> when no field has one.
    /// </summary>
    public int DefaultsMetatable { get; set; }

    public const int NoDefaults = -1;

    public PbField MapKey => Find(1)!;
    public PbField MapValue => Find(2)!;

    public PbField? Find(int number)
    {
        var dense = _byNumber;
        if (dense.Length > 0) return (uint)number < (uint)dense.Length ? dense[number] : null;
        int low = 0, high = Fields.Length - 1;
        while (low <= high)
        {
            var mid = (low + high) >>> 1;
            var n = Fields[mid].Number;
            if (n == number) return Fields[mid];
            if (n < number) low = mid + 1;
            else high = mid - 1;
        }
        return null;
    }
}
