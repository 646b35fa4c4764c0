namespace DevServer.Http;

/// <summary>How a response body is sent: whole, slowly, stalled after a first chunk, or cut short.</summary>
public enum TransferFault { None, Slow, Stall, Truncate }
