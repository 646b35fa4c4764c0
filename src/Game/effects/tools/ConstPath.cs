namespace TQ.PathEditor;

/// <summary>
/// Where the animal paths go. The names are the scripts' own; the folder lies inside the dev output rather than
/// beside the working directory.
/// </summary>
public static class ConstPath
{
    public const string LUA_FIDER_NAME = "animalsPath";
    public const string LUA_DATA_PATH = "data/animalsPath";
    public const string LUA_NAME = "data/animalsPath/animals_{0}_path.lua";
}

/// <summary>The kinds of ambient animals, each with a path file of its own.</summary>
public enum PathType { Bird = 1, Fish = 2, Bat = 3, Butterfly = 4, FireBoll = 5 }
