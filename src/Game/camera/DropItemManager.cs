namespace TQ.Mgr;

/// <summary>The manager of the items dropped in the world.</summary>
public class DropItemManager : TQ.Core.UIPage;
