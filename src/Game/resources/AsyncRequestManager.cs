namespace TQ.Mgr;

/// <summary>The manager that steps the started asynchronous requests once per frame.</summary>
public class AsyncRequestManager : TQ.Core.UIPage;
