namespace TQ.Mgr;

/// <summary>The manager through which Lua creates, finds and destroys the world's entities.</summary>
public class EntityManager : TQ.Core.UIPage;
