namespace TQ.Mgr;

/// <summary>The path rules of the game resource manager: bundle, level, panel and atlas names to file paths.</summary>
public interface IResourcesManagerHandler;
