namespace DevServer.Http;

/// <summary>A request this server cannot read; answered with <see cref="Status"/> and the connection closed.</summary>
public sealed class BadRequestException(int status, string reason) : Exception($"{status} {reason}")
{
    public int Status { get; } = status;
    public string Reason { get; } = reason;
}
