namespace TQ.Mgr;

/// <summary>The component that the Android side calls back by method name.</summary>
public class AndroidReceiver : TQ.Core.UIPage;
