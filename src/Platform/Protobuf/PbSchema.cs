using System.Text;

namespace Platform.Protobuf;

/// <summary>
/// The message and enum types loaded into one Lua state, by full name without the leading dot. Loads add to it;
/// a set that fails to parse adds nothing.
/// </summary>
internal sealed class PbSchema
{
    const int MaxStackName = 512;

    readonly Dictionary<string, PbMessageType> _messages = new(StringComparer.Ordinal);
    readonly Dictionary<string, PbEnumType> _enums = new(StringComparer.Ordinal);
    readonly Dictionary<string, PbMessageType>.AlternateLookup<ReadOnlySpan<char>> _messagesByChars;

    public PbSchema() => _messagesByChars = _messages.GetAlternateLookup<ReadOnlySpan<char>>();

    public void Load(ReadOnlySpan<byte> descriptorSet)
    {
        var messages = new List<PbMessageType>();
        var enums = new List<PbEnumType>();
        DescriptorSetReader.Read(descriptorSet, messages, enums);
        foreach (var message in messages) _messages[message.FullName] = message;
        foreach (var enumType in enums) _enums[enumType.FullName] = enumType;
        ResolveAll();
    }

    public IEnumerable<PbMessageType> Messages => _messages.Values;

    public PbMessageType? FindMessage(string name) =>
        _messages.GetValueOrDefault(name.StartsWith('.') ? name[1..] : name);

    /// <summary>Looks a type up by the UTF-8 name a script gave, without making a managed string.</summary>
    public PbMessageType? FindMessage(ReadOnlySpan<byte> utf8Name)
    {
        if (utf8Name.Length > 0 && utf8Name[0] == (byte)'.') utf8Name = utf8Name[1..];
        if (utf8Name.Length > MaxStackName) return FindMessage(Encoding.UTF8.GetString(utf8Name));
        Span<char> chars = stackalloc char[MaxStackName];
        if (!Encoding.UTF8.TryGetChars(utf8Name, chars, out var count)) return null;
        return _messagesByChars.TryGetValue(chars[..count], out var type) ? type : null;
    }

    /// <summary>Binds every field to the types it names; a reference to a type not loaded yet stays open.</summary>
    void ResolveAll()
    {
        foreach (var message in _messages.Values)
        foreach (var field in message.Fields)
        {
            if (field.TypeName is null) continue;
            if (field.Type == PbFieldType.Enum) field.Resolve(null, Lookup(_enums, field.TypeName, message.FullName));
            else field.Resolve(Lookup(_messages, field.TypeName, message.FullName), null);
        }
    }

    /// <summary>Finds an absolute name (".a.B") directly and a relative one from the innermost scope outwards.</summary>
    static T? Lookup<T>(Dictionary<string, T> types, string name, string scope) where T : class
    {
        if (name.StartsWith('.')) return types.GetValueOrDefault(name[1..]);
        while (true)
        {
            var candidate = scope.Length == 0 ? name : scope + "." + name;
            if (types.TryGetValue(candidate, out var found)) return found;
            if (scope.Length == 0) return null;
            var dot = scope.LastIndexOf('.');
            scope = dot < 0 ? "" : scope[..dot];
        }
    }
}
