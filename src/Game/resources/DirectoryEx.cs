namespace Framework;

/// <summary>Directory creation with missing parents; an existing directory is left as it is.</summary>
public static class DirectoryEx
{
    public static void CreateDirectory(string dir)
    {
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
    }
}
