using System.Text;

namespace Engine.Assets;

/// <summary>Raw bytes of a file (text, Lua source, data), readable as UTF-8 text.</summary>
public sealed class TextAsset : Asset
{
    string? _text;

    public TextAsset(string name, byte[] bytes) : base(name) => this.bytes = bytes;

    public byte[] bytes { get; }

    /// <summary>The bytes as UTF-8, without a byte-order mark.</summary>
    public string text => _text ??= Encoding.UTF8.GetString(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(3) : bytes);

    public override string ToString() => text;
}
