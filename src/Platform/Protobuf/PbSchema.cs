using System.Text;

namespace Platform.Protobuf;

/// <summary>A field declared with "extend": read and written as a field of the type it extends, under its own name.</summary>
internal sealed record PbExtension(string Extendee, string Scope, PbField Field);

/// <summary>
/// The message and enum types loaded into one Lua state, by full name without the leading dot. Loads add to it;
/// a set that fails to parse adds nothing.
/// </summary>
internal sealed class PbSchema
{
    const int MaxStackName = 512;

    readonly Dictionary<string, PbMessageType> _messages = new(StringComparer.Ordinal);
    readonly Dictionary<string, PbEnumType> _enums = new(StringComparer.Ordinal);
    // Every extension loaded, by the type it extends and its number: a later load of the same one replaces it.
    readonly Dictionary<(string Extendee, int Number), PbExtension> _extensions = [];
    readonly Dictionary<string, PbMessageType>.AlternateLookup<ReadOnlySpan<char>> _messagesByChars;

    public PbSchema() => _messagesByChars = _messages.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// Registry reference of the Lua table that holds every field, oneof and enum value name of the schema, so a
    /// decode pushes an interned key by index; 0 until the first decode after a change builds it.
    /// </summary>
    public int StringPool { get; set; }

    /// <summary>
    /// The last slot given out in the string pool. A name keeps its slot while its type is loaded, so a decode that
    /// is still running on an older pool (a hook can load schemas) reads the right names.
    /// </summary>
    public int LastSlot { get; set; }

    /// <summary>The pool reference that the last change made stale, for the module to release.</summary>
    public int StalePool { get; set; }

    void Changed()
    {
        if (StringPool != 0) StalePool = StringPool;
        StringPool = 0;
    }

    public void Load(ReadOnlySpan<byte> descriptorSet)
    {
        var messages = new List<PbMessageType>();
        var enums = new List<PbEnumType>();
        var extensions = new List<PbExtension>();
        DescriptorSetReader.Read(descriptorSet, messages, enums, extensions);
        foreach (var message in messages) _messages[message.FullName] = message;
        foreach (var enumType in enums) _enums[enumType.FullName] = enumType;
        foreach (var extension in extensions) _extensions[(extension.Extendee.TrimStart('.'), extension.Field.Number)] = extension;
        ResolveAll();
        Changed();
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

    public IEnumerable<PbEnumType> Enums => _enums.Values;

    public PbEnumType? FindEnum(string name) => _enums.GetValueOrDefault(name.StartsWith('.') ? name[1..] : name);

    /// <summary>Removes every type; gives the message types removed so their Lua references can be released.</summary>
    public List<PbMessageType> Clear()
    {
        var removed = _messages.Values.ToList();
        _messages.Clear();
        _enums.Clear();
        _extensions.Clear();
        Changed();
        LastSlot = 0;
        return removed;
    }

    /// <summary>Removes one message or enum type; fields that named it are left unbound.</summary>
    public PbMessageType? Remove(string name)
    {
        if (name.StartsWith('.')) name = name[1..];
        _messages.Remove(name, out var removed);
        var enumRemoved = _enums.Remove(name);
        if (removed is not null || enumRemoved)
        {
            ResolveAll();
            Changed();
        }
        return removed;
    }

    /// <summary>Binds every field to the types it names; a reference to a type not loaded yet stays open.</summary>
    void ResolveAll()
    {
        var enums = _enums.GetAlternateLookup<ReadOnlySpan<char>>();
        var candidate = new char[256];
        void Bind(PbField field, string scope)
        {
            if (field.TypeName is null) return;
            if (field.Type == PbFieldType.Enum) field.Resolve(null, Lookup(enums, field.TypeName, scope, ref candidate));
            else field.Resolve(Lookup(_messagesByChars, field.TypeName, scope, ref candidate), null);
        }
        var extended = new Dictionary<PbMessageType, List<PbField>>();
        foreach (var extension in _extensions.Values)
        {
            Bind(extension.Field, extension.Scope);
            if (Lookup(_messagesByChars, extension.Extendee, extension.Scope, ref candidate) is not { } target) continue;
            if (!extended.TryGetValue(target, out var list)) extended[target] = list = [];
            list.Add(extension.Field);
        }
        foreach (var message in _messages.Values)
        {
            message.Extend(extended.GetValueOrDefault(message));
            foreach (var field in message.OwnFields) Bind(field, message.FullName);
        }
        foreach (var message in _messages.Values) message.Plan();
    }

    /// <summary>
    /// Finds an absolute name (".a.B") directly and a relative one from the innermost scope outwards, trying each
    /// scope in one reused buffer rather than a new string per step.
    /// </summary>
    static T? Lookup<T>(Dictionary<string, T>.AlternateLookup<ReadOnlySpan<char>> types, string name, string scope,
        ref char[] candidate) where T : class
    {
        if (name.StartsWith('.')) return types.TryGetValue(name.AsSpan(1), out var absolute) ? absolute : null;
        if (candidate.Length < scope.Length + name.Length + 1) candidate = new char[scope.Length + name.Length + 1];
        var scopeLength = scope.Length;
        while (true)
        {
            var length = 0;
            if (scopeLength > 0)
            {
                scope.AsSpan(0, scopeLength).CopyTo(candidate);
                candidate[scopeLength] = '.';
                length = scopeLength + 1;
            }
            name.AsSpan().CopyTo(candidate.AsSpan(length));
            if (types.TryGetValue(candidate.AsSpan(0, length + name.Length), out var found)) return found;
            if (scopeLength == 0) return null;
            var dot = scope.AsSpan(0, scopeLength).LastIndexOf('.');
            scopeLength = dot < 0 ? 0 : dot;
        }
    }
}
