namespace Platform.Protobuf;

/// <summary>A message type of the loaded schema: its fields in number order and a quick lookup by number.</summary>
internal sealed class PbMessageType
{
    const int MaxDenseNumber = 1024;

    PbField?[] _byNumber;

    public PbMessageType(string fullName, IEnumerable<PbField> fields, bool isMapEntry, IReadOnlyList<string>? oneofNames = null)
    {
        FullName = fullName;
        IsMapEntry = isMapEntry;
        Fields = OwnFields = [.. fields.OrderBy(f => f.Number)];
        var oneofs = new List<PbOneof>();
        // One pass groups the members; synthetic oneofs of proto3 optional fields have none here.
        foreach (var group in Fields.Where(f => f.OneofIndex >= 0).GroupBy(f => f.OneofIndex).OrderBy(g => g.Key))
        {
            var members = group.ToArray();
            var oneof = new PbOneof(oneofNames![group.Key], group.Key, oneofs.Count, members);
            foreach (var member in members) member.Oneof = oneof;
            oneofs.Add(oneof);
        }
        Oneofs = [.. oneofs];
        for (var i = 1; i < Fields.Length; i++)
            if (Fields[i].Number == Fields[i - 1].Number)
                throw new PbException($"field number {Fields[i].Number} used twice").At(Fields[i].Name, fullName);
        _byNumber = Index(Fields);
        if (isMapEntry && (Find(1) is null || Find(2) is null))
            throw new PbException("map entry without key and value fields").At(null, fullName);
        // A float key can be NaN, which no Lua table takes; the wire format allows only integers and text as keys.
        if (isMapEntry && Find(1)!.Type is PbFieldType.Double or PbFieldType.Float or PbFieldType.Message or PbFieldType.Group)
            throw new PbException($"map key of type {PbFieldTypes.NameOf(Find(1)!.Type)}").At("key", fullName);
    }

    static PbField?[] Index(PbField[] fields)
    {
        var max = fields.Length == 0 ? 0 : fields[^1].Number;
        var byNumber = max <= MaxDenseNumber ? new PbField?[max + 1] : [];
        if (byNumber.Length > 0)
            foreach (var field in fields) byNumber[field.Number] = field;
        return byNumber;
    }

    /// <summary>
    /// Makes the extensions loaded for this type its fields too, after its own; an extension whose number or name
    /// the type already has is left out, with a log line.
    /// </summary>
    public void Extend(List<PbField>? extensions)
    {
        if (extensions is null or [])
        {
            if (Fields.Length != OwnFields.Length) (Fields, _byNumber) = (OwnFields, Index(OwnFields));
            return;
        }
        var fields = new List<PbField>(OwnFields);
        foreach (var extension in extensions.OrderBy(f => f.Number))
        {
            if (fields.Any(f => f.Number == extension.Number || f.Name == extension.Name))
            {
                Engine.Log.Warning($"pb.load: extension '{extension.Name}' ({extension.Number}) of '{FullName}' clashes with a field, left out");
                continue;
            }
            fields.Add(extension);
        }
        Fields = [.. fields.OrderBy(f => f.Number)];
        _byNumber = Index(Fields);
    }

    public string FullName { get; }

    /// <summary>Every field in number order: the type's own and the extensions loaded for it.</summary>
    public PbField[] Fields { get; private set; }

    /// <summary>The fields the type itself declares.</summary>
    public PbField[] OwnFields { get; }
    public PbOneof[] Oneofs { get; }

    public bool IsMapEntry { get; }

    /// <summary>
    /// Registry reference of the metatable that gives absent fields their defaults in decoded tables: 0 until the
    /// first decode builds it, <see cref="NoDefaults"/> when no field has one.
    /// </summary>
    public int DefaultsMetatable { get; set; }

    public const int NoDefaults = -1;

    /// <summary>Registry reference of the table <c>pb.defaults</c> gives and sets, 0 until it is first built.</summary>
    public int DefaultsTable { get; set; }

    /// <summary>Registry references of the functions <c>pb.hook</c> and <c>pb.encode_hook</c> set, 0 when none.</summary>
    public int DecodeHook { get; set; }
    public int EncodeHook { get; set; }

    /// <summary>The defaults table was set by a script, so option changes leave it as it is.</summary>
    public bool DefaultsSetByScript { get; set; }

    /// <summary>How many fields are repeated, and how many take a default when absent: table sizes and metatables.</summary>
    public int ListCount { get; private set; }

    /// <summary>How many keys a decoded table of this type is made with room for: the most its messages held so far.</summary>
    public int RecordHint { get; set; }
    public int DefaultCount { get; private set; }

    /// <summary>Counts what decoding sizes tables by; called once the fields are bound.</summary>
    public void Plan()
    {
        ListCount = 0;
        for (var i = 0; i < Fields.Length; i++)
        {
            Fields[i].Position = i;
            var field = Fields[i];
            field.Kind = field.IsRepeated || field.Oneof is not null ? PbDecodeKind.General : field.Type switch
            {
                PbFieldType.String or PbFieldType.Bytes => PbDecodeKind.Text,
                PbFieldType.Int32 => PbDecodeKind.Int32,
                PbFieldType.Enum => PbDecodeKind.Enum,
                PbFieldType.Int64 => PbDecodeKind.Int64,
                PbFieldType.Bool => PbDecodeKind.Bool,
                PbFieldType.Float => PbDecodeKind.Float,
                PbFieldType.Double => PbDecodeKind.Double,
                _ => PbDecodeKind.General,
            };
            if (Fields[i].IsRepeated) Fields[i].ListIndex = ListCount++;
        }
        DefaultCount = Fields.Count(f => f.FillsDefault);
        RecordHint = Math.Max(RecordHint, Math.Min(Fields.Length + Oneofs.Length, 4));
    }

    public PbField? Find(string name)
    {
        foreach (var field in Fields)
            if (field.Name == name) return field;
        return null;
    }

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

/// <summary>A oneof declaration: at most one of its members is set, and its name keys the member that is.</summary>
internal sealed class PbOneof(string name, int index, int slot, PbField[] members)
{
    public string Name { get; } = name;
    public byte[] NameUtf8 { get; } = System.Text.Encoding.UTF8.GetBytes(name);
    public int Index { get; } = index;

    /// <summary>The position in its message type's <see cref="PbMessageType.Oneofs"/>.</summary>
    public int Slot { get; } = slot;

    /// <summary>Where the schema's string pool holds the oneof's name.</summary>
    public int KeySlot { get; set; }
    public PbField[] Members { get; } = members;
}
