using TQ.Core;

namespace TQ.Mgr;

/// <summary>The game-level entry to resource loading; its <see cref="handler"/> owns the path rules.</summary>
public class ResourcesManager : UIPage
{
    public IResourcesManagerHandler? handler;
}
