namespace TQ.Mgr;

/// <summary>Tells which ground material lies under a point of the map and its footstep effects.</summary>
public class FootstepsManager : TQ.Core.UIPage
{
    /// <summary>The ground of the whole map while no material grid is loaded; none gives no footstep information.</summary>
    public FootstepInfo? groundInfo;

    /// <summary>The footstep information of the ground at (x, z); none where nothing is known.</summary>
    public virtual FootstepInfo? getFootstepInfo(float x, float z) => groundInfo;
}

/// <summary>One ground material: its name ("ocean" for sea water), its footstep sound and the sound's surface value.</summary>
public sealed class FootstepInfo
{
    public string material = "";
    public string sound = "";
    public float surface;
}
