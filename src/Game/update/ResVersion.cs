namespace TQ.Mgr;

/// <summary>
/// The local resource version record ("res_info.json"): the last patch applied, the resource version number, every
/// patch recorded, and the files the patches installed (base and preload patches in <see cref="patchFiles"/>,
/// extra-content patches in <see cref="exFiles"/>).
/// </summary>
public class ResVersion
{
    public string? buildJob;
    public string? buildVer;
    public int resVer;
    public int restempVer;
    public bool buildResTemp;
    public List<ResPatchInfo> patchList = new();
    public Dictionary<string, ResFilesInfo> patchFiles = new();
    public Dictionary<string, ResFilesInfo> exFiles = new();
}
