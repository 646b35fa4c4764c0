namespace Engine.Web;

/// <summary>What a finished transfer produced; built on the worker and handed to the main thread whole.</summary>
internal sealed record HttpOutcome(
    long ResponseCode,
    string? Error,
    bool IsNetworkError,
    bool IsHttpError,
    byte[]? Data,
    IReadOnlyDictionary<string, string> Headers,
    long DownloadedBytes)
{
    static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    public static HttpOutcome NetworkFailure(string error, long downloaded = 0) =>
        new(0, error, true, false, null, NoHeaders, downloaded);
}
