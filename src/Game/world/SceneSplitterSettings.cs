using Engine;

namespace TQ.Mgr;

/// <summary>Settings of the map editor's scene splitter; nothing reads them at run time.</summary>
public class SceneSplitterSettings : Script
{
}
