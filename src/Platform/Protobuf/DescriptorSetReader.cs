using System.Text;

namespace Platform.Protobuf;

/// <summary>
/// Reads a compiled schema (a FileDescriptorSet) into message and enum types. Only the parts of the descriptor
/// messages that encoding and decoding need are read (extensions too, as fields of the types they extend); services
/// and source information are skipped.
/// Message types nest at most <see cref="MaxNesting"/> deep, and full names are built on one scope buffer that
/// grows and shrinks with the nesting, so a hostile set costs time in proportion to its size.
/// </summary>
internal sealed class DescriptorSetReader
{
    public const int MaxNesting = 100;
    const int LabelRequired = 2, LabelRepeated = 3;

    readonly List<PbMessageType> _messages;
    readonly List<PbEnumType> _enums;
    readonly List<PbExtension> _extensions;
    readonly StringBuilder _scope = new();
    string _syntax = "";

    DescriptorSetReader(List<PbMessageType> messages, List<PbEnumType> enums, List<PbExtension> extensions)
    {
        _messages = messages;
        _enums = enums;
        _extensions = extensions;
    }

    public static void Read(ReadOnlySpan<byte> data, List<PbMessageType> messages, List<PbEnumType> enums,
        List<PbExtension> extensions)
    {
        var set = new DescriptorSetReader(messages, enums, extensions);
        var reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (number == 1 && wireType == WireType.LengthDelimited) set.ReadFile(reader.ReadLengthDelimited());
            else reader.Skip(wireType, number);
        }
    }

    void ReadFile(ReadOnlySpan<byte> data)
    {
        var package = "";
        _syntax = "";
        var reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (number == 2 && wireType == WireType.LengthDelimited) package = Text(reader.ReadLengthDelimited());
            else if (number == 12 && wireType == WireType.LengthDelimited) _syntax = Text(reader.ReadLengthDelimited());
            else reader.Skip(wireType, number);
        }

        _scope.Clear().Append(package);
        reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (number == 4 && wireType == WireType.LengthDelimited) ReadMessage(reader.ReadLengthDelimited(), 1);
            else if (number == 5 && wireType == WireType.LengthDelimited) _enums.Add(ReadEnum(reader.ReadLengthDelimited()));
            else if (number == 7 && wireType == WireType.LengthDelimited) ReadExtension(reader.ReadLengthDelimited(), package);
            else reader.Skip(wireType, number);
        }
    }

    /// <summary>An extension: a field of the type its extendee names, looked up from the scope it is declared in.</summary>
    void ReadExtension(ReadOnlySpan<byte> data, string scope)
    {
        var field = ReadField(data, scope, [], out var extendee);
        if (string.IsNullOrEmpty(extendee)) throw new PbException("extension without an extended type").At(field.Name, scope);
        _extensions.Add(new PbExtension(extendee, scope, field));
    }

    void ReadMessage(ReadOnlySpan<byte> data, int depth)
    {
        if (depth > MaxNesting)
            throw new PbException($"message types nested more than {MaxNesting} deep").At(null, _scope.ToString());
        string? name = null;
        var isMapEntry = false;
        var oneofs = new List<string>();
        var reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (number == 1 && wireType == WireType.LengthDelimited) name = Text(reader.ReadLengthDelimited());
            else if (number == 7 && wireType == WireType.LengthDelimited) isMapEntry = ReadMapEntryOption(reader.ReadLengthDelimited());
            else if (number == 8 && wireType == WireType.LengthDelimited) oneofs.Add(ReadName(reader.ReadLengthDelimited()));
            else reader.Skip(wireType, number);
        }
        if (string.IsNullOrEmpty(name)) throw new PbException($"message without a name in '{_scope}'");

        var outer = _scope.Length;
        if (outer > 0) _scope.Append('.');
        _scope.Append(name);
        var fullName = _scope.ToString();

        var fields = new List<PbField>();
        reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (wireType != WireType.LengthDelimited) reader.Skip(wireType, number);
            else if (number == 2) fields.Add(ReadField(reader.ReadLengthDelimited(), fullName, oneofs, out _));
            else if (number == 3) ReadMessage(reader.ReadLengthDelimited(), depth + 1);
            else if (number == 4) _enums.Add(ReadEnum(reader.ReadLengthDelimited()));
            else if (number == 6) ReadExtension(reader.ReadLengthDelimited(), fullName);
            else reader.Skip(wireType, number);
        }
        _scope.Length = outer;
        _messages.Add(new PbMessageType(fullName, fields, isMapEntry, oneofs));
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

    /// <summary>The name of a oneof declaration.</summary>
    static string ReadName(ReadOnlySpan<byte> data)
    {
        var name = "";
        var reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            if (number == 1 && wireType == WireType.LengthDelimited) name = Text(reader.ReadLengthDelimited());
            else reader.Skip(wireType, number);
        }
        return name;
    }

    PbField ReadField(ReadOnlySpan<byte> data, string messageName, List<string> oneofs, out string? extendee)
    {
        string? name = null, typeName = null, defaultText = null;
        extendee = null;
        int fieldNumber = 0, label = 0, type = 0;
        bool? packed = null;
        var oneofIndex = -1;
        var proto3Optional = false;
        var reader = new WireReader(data);
        while (!reader.End)
        {
            var (number, wireType) = reader.ReadTag();
            switch (number, wireType)
            {
                case (1, WireType.LengthDelimited): name = Text(reader.ReadLengthDelimited()); break;
                case (2, WireType.LengthDelimited): extendee = Text(reader.ReadLengthDelimited()); break;
                case (3, WireType.Varint): fieldNumber = (int)reader.ReadVarint(); break;
                case (4, WireType.Varint): label = (int)reader.ReadVarint(); break;
                case (5, WireType.Varint): type = (int)reader.ReadVarint(); break;
                case (6, WireType.LengthDelimited): typeName = Text(reader.ReadLengthDelimited()); break;
                case (7, WireType.LengthDelimited): defaultText = Text(reader.ReadLengthDelimited()); break;
                case (8, WireType.LengthDelimited): packed = ReadPackedOption(reader.ReadLengthDelimited()); break;
                case (9, WireType.Varint): oneofIndex = (int)reader.ReadVarint(); break;
                case (17, WireType.Varint): proto3Optional = reader.ReadVarint() != 0; break;
                default: reader.Skip(wireType, number); break;
            }
        }
        if (string.IsNullOrEmpty(name)) throw new PbException("field without a name").At(null, messageName);
        if (fieldNumber <= 0) throw new PbException($"invalid field number {fieldNumber}").At(name, messageName);
        if (type is < 1 or > 18) throw new PbException($"invalid field type {type}").At(name, messageName);
        if (type is (int)PbFieldType.Message or (int)PbFieldType.Enum or (int)PbFieldType.Group && string.IsNullOrEmpty(typeName))
            throw new PbException("field without a type name").At(name, messageName);
        if (oneofIndex >= oneofs.Count) throw new PbException($"invalid oneof index {oneofIndex}").At(name, messageName);

        var repeated = label == LabelRepeated;
        var proto3 = _syntax == "proto3";
        var inOneof = oneofIndex >= 0;
        // Some compilers write a default for every field that has options; only proto2 singular fields have one.
        if (repeated || proto3) defaultText = null;
        var rules = new PbFieldRules(
            Packed: packed ?? (proto3 || _syntax == "editions"),
            ImplicitPresence: proto3 && !inOneof && !proto3Optional,
            TracksPresence: inOneof || proto3Optional,
            DefaultText: defaultText,
            // A proto3 optional field sits in a synthetic oneof of its own: presence, but no oneof key.
            Oneof: inOneof && !proto3Optional ? oneofIndex : -1,
            Required: label == LabelRequired);
        try
        {
            return new PbField(name, fieldNumber, (PbFieldType)type, repeated, typeName, rules, messageName);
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

    PbEnumType ReadEnum(ReadOnlySpan<byte> data)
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
        if (string.IsNullOrEmpty(name)) throw new PbException($"enum without a name in '{_scope}'");
        return new PbEnumType(_scope.Length == 0 ? name : $"{_scope}.{name}", values);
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

    static string Text(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes);
}
