namespace Game.util;

/// <summary>What an archive or its stream is doing: loading, saving from scratch, or adding to a file.</summary>
public enum SerializeType
{
    read = 0,
    write = 1,
    append = 2,
}
