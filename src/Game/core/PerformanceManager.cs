namespace TQ.Mgr;

/// <summary>The manager of the performance levels and their per-object switches.</summary>
public class PerformanceManager : TQ.Core.UIPage;
