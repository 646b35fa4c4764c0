using Engine;

namespace TQ.Mgr;

/// <summary>The map editor's preview of a streamed layout; at run time it shows nothing.</summary>
public class StreamScenePreview : Script
{
    public void CreatePreview() { }
}
