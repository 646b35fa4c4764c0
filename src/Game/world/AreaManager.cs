namespace TQ.Mgr;

/// <summary>Keeps the named layers of flat areas that Lua describes and reports when tracked objects cross them.</summary>
public class AreaManager : TQ.Core.UIPage;
