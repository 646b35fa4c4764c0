namespace TQ.Mgr;

/// <summary>A completion action of an asynchronous request; combined actions run in the order they were added.</summary>
public delegate void AsyncRequestAction();
