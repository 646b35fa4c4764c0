namespace Engine.Assets;

/// <summary>A bundle file that cannot be read; the message names the file.</summary>
public sealed class BundleFormatException(string file, string problem) : Exception($"bundle file {file} {problem}")
{
    public string File { get; } = file;
}
