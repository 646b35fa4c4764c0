namespace TQ.Mgr;

/// <summary>The Lua version file's record.</summary>
public class LuaVersion
{
    public string? buildJob;
    public string? buildVer;
    public string? luaEncoder;
    public int luaVer;
    public string? luaMD5;
    public string? lua64MD5;
}
