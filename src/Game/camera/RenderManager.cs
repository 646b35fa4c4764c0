namespace TQ.Mgr;

/// <summary>The manager of the renderers' swap materials (dissolve, special states) and their shader values.</summary>
public class RenderManager : TQ.Core.UIPage;
