namespace TQ.Mgr;

/// <summary>The game's path rules of the resource manager.</summary>
public class ResourcesManagerHandler : IResourcesManagerHandler;
