namespace Framework;

/// <summary>A view of a string's first <see cref="length"/> characters, usable as a table key without cutting a substring.</summary>
public readonly struct SubPathString : IEquatable<SubPathString>
{
    public readonly string path;
    public readonly int length;

    public SubPathString(string path) : this(path, path.Length) { }

    public SubPathString(string path, int length)
    {
        this.path = path;
        this.length = length;
    }

    public static int GetCharHashCode(char c) => c - 32;

    public bool Equals(SubPathString other) =>
        length == other.length && path.AsSpan(0, length).SequenceEqual(other.path.AsSpan(0, other.length));

    public override bool Equals(object? obj) => obj is SubPathString other && Equals(other);

    public override int GetHashCode()
    {
        int hash = 0;
        unchecked
        {
            for (int i = 0; i < length; i++) hash = hash * 97 + GetCharHashCode(path[i]);
        }
        return hash;
    }

    public override string ToString() => path[..length];
}
