namespace TQ.Mgr;

/// <summary>The kinds of resource patch: applied at start-up, optional extra content, or fetched ahead and only recorded.</summary>
public enum PatchType { Base = 1, Ex = 2, Pre = 3 }

/// <summary>How a resource patch is offered to the player.</summary>
public enum PatchUpdateType { Confirm = 1, Slience = 2, Force = 3 }

/// <summary>One resource patch of the server's patch list; its build version names its folders and identifies it.</summary>
public class ResPatchInfo
{
    public string? buildJob;
    public string? buildVer;
    public double size;
    public string? md5;
    public int resVer;
    public int restempVer;
    public bool buildResTemp;
    public PatchType patchType;
    public PatchUpdateType updateType;
}
