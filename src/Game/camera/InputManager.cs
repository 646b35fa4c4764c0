namespace TQ.Mgr;

/// <summary>The gameplay input manager, a plain object of the manager set.</summary>
public class InputManager;
