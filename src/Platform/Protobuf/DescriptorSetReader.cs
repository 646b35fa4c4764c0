using System.Text;

namespace Platform.Protobuf;

/// <summary>
/// Reads a compiled schema (a FileDescriptorSet) into message and enum types. Only the parts of the descriptor
/// messages that encoding and decoding need are read; services, extensions and source information are skipped.
/// </summary>
internal static class DescriptorSetReader
{
    const int LabelRepeated = 3;

    public static void Read(ReadOnlySpan<byte> data, List<PbMessageType> messages, List<PbEnumType> enums)
    {
        var reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (number == 1 && wireType == WireType.LengthDelimited) ReadFile(reader.ReadLengthDelimited(), messages, enums);
            else reader.Skip(wireType, number);
        }
    }

    static void ReadFile(ReadOnlySpan<byte> data, List<PbMessageType> messages, List<PbEnumType> enums)
    {
        var package = "";
        var syntax = "";
        var reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (number == 2 && wireType == WireType.LengthDelimited) package = Text(reader.ReadLengthDelimited());
            else if (number == 12 && wireType == WireType.LengthDelimited) syntax = Text(reader.ReadLengthDelimited());
            else reader.Skip(wireType, number);
        }

        reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (number == 4 && wireType == WireType.LengthDelimited)
                ReadMessage(reader.ReadLengthDelimited(), package, syntax, messages, enums);
            else if (number == 5 && wireType == WireType.LengthDelimited)
                enums.Add(ReadEnum(reader.ReadLengthDelimited(), package));
            else reader.Skip(wireType, number);
        }
    }

    static void ReadMessage(ReadOnlySpan<byte> data, string scope, string syntax, List<PbMessageType> messages,
        List<PbEnumType> enums)
    {
        string? name = null;
        var isMapEntry = false;
        var reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (number == 1 && wireType == WireType.LengthDelimited) name = Text(reader.ReadLengthDelimited());
            else if (number == 7 && wireType == WireType.LengthDelimited) isMapEntry = ReadMapEntryOption(reader.ReadLengthDelimited());
            else reader.Skip(wireType, number);
        }
        if (string.IsNullOrEmpty(name)) throw new PbException($"message without a name in '{scope}'");
        var fullName = Qualify(scope, name);

        var fields = new List<PbField>();
        reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (wireType != WireType.LengthDelimited) reader.Skip(wireType, number);
            else if (number == 2) fields.Add(ReadField(reader.ReadLengthDelimited(), fullName, syntax));
            else if (number == 3) ReadMessage(reader.ReadLengthDelimited(), fullName, syntax, messages, enums);
            else if (number == 4) enums.Add(ReadEnum(reader.ReadLengthDelimited(), fullName));
            else reader.Skip(wireType, number);
        }
        messages.Add(new PbMessageType(fullName, fields, isMapEntry));
    }

    static bool ReadMapEntryOption(ReadOnlySpan<byte> data)
    {
        var mapEntry = false;
        var reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (number == 7 && wireType == WireType.Varint) mapEntry = reader.ReadVarint() != 0;
            else reader.Skip(wireType, number);
        }
        return mapEntry;
    }

    static PbField ReadField(ReadOnlySpan<byte> data, string messageName, string syntax)
    {
        string? name = null, typeName = null, defaultText = null;
        int fieldNumber = 0, label = 0, type = 0;
        bool? packed = null;
        var inOneof = false;
        var reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            switch (number, wireType)
            {
                case (1, WireType.LengthDelimited): name = Text(reader.ReadLengthDelimited()); break;
                case (3, WireType.Varint): fieldNumber = (int)reader.ReadVarint(); break;
                case (4, WireType.Varint): label = (int)reader.ReadVarint(); break;
                case (5, WireType.Varint): type = (int)reader.ReadVarint(); break;
                case (6, WireType.LengthDelimited): typeName = Text(reader.ReadLengthDelimited()); break;
                case (7, WireType.LengthDelimited): defaultText = Text(reader.ReadLengthDelimited()); break;
                case (8, WireType.LengthDelimited): packed = ReadPackedOption(reader.ReadLengthDelimited()); break;
                case (9, WireType.Varint): reader.ReadVarint(); inOneof = true; break;
                case (17, WireType.Varint): inOneof |= reader.ReadVarint() != 0; break;
                default: reader.Skip(wireType, number); break;
            }
        }
        if (string.IsNullOrEmpty(name)) throw new PbException("field without a name").At(null, messageName);
        if (fieldNumber <= 0) throw new PbException($"invalid field number {fieldNumber}").At(name, messageName);
        if (type is < 1 or > 18) throw new PbException($"invalid field type {type}").At(name, messageName);
        if (type is (int)PbFieldType.Message or (int)PbFieldType.Enum or (int)PbFieldType.Group && string.IsNullOrEmpty(typeName))
            throw new PbException("field without a type name").At(name, messageName);

        var proto3 = syntax == "proto3";
        var packedByDefault = proto3 || syntax == "editions";
        var rules = new PbFieldRules(
            Packed: packed ?? packedByDefault,
            ImplicitPresence: proto3 && !inOneof,
            TracksPresence: inOneof,
            DefaultText: defaultText);
        try
        {
            return new PbField(name, fieldNumber, (PbFieldType)type, label == LabelRepeated, typeName, rules);
        }
        catch (PbException e)
        {
            e.At(name, messageName);
            throw;
        }
    }

    static bool? ReadPackedOption(ReadOnlySpan<byte> data)
    {
        bool? packed = null;
        var reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (number == 2 && wireType == WireType.Varint) packed = reader.ReadVarint() != 0;
            else reader.Skip(wireType, number);
        }
        return packed;
    }

    static PbEnumType ReadEnum(ReadOnlySpan<byte> data, string scope)
    {
        string? name = null;
        var values = new List<(string, int)>();
        var reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (number == 1 && wireType == WireType.LengthDelimited) name = Text(reader.ReadLengthDelimited());
            else if (number == 2 && wireType == WireType.LengthDelimited) values.Add(ReadEnumValue(reader.ReadLengthDelimited()));
            else reader.Skip(wireType, number);
        }
        if (string.IsNullOrEmpty(name)) throw new PbException($"enum without a name in '{scope}'");
        return new PbEnumType(Qualify(scope, name), values);
    }

    static (string, int) ReadEnumValue(ReadOnlySpan<byte> data)
    {
        var name = "";
        var value = 0;
        var reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (number == 1 && wireType == WireType.LengthDelimited) name = Text(reader.ReadLengthDelimited());
            else if (number == 2 && wireType == WireType.Varint) value = (int)reader.ReadVarint();
            else reader.Skip(wireType, number);
        }
        return (name, value);
    }

    static string Qualify(string scope, string name) => scope.Length == 0 ? name : scope + "." + name;

    static string Text(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes);
}
