namespace TQ.Mgr;

/// <summary>Tells which ground material lies under a point of the map and its footstep effects.</summary>
public class FootstepsManager : TQ.Core.UIPage;
