namespace TQ.Mgr;

/// <summary>The cutscene manager, a plain object of the manager set.</summary>
public class CutsceneManager;
