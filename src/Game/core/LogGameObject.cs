using Engine;

namespace TQ.Utility;

/// <summary>The persistent component on "logObj" that runs the error-report uploads.</summary>
public class LogGameObject : Script;
