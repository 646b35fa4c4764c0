namespace Engine.Web;

/// <summary>
/// The rule for addresses that data leaves for, or that answers are trusted from: HTTPS, or plain HTTP to this
/// machine (the dev server). Every check of that kind asks here.
/// </summary>
public static class SafeAddress
{
    public static bool IsHttpsOrLoopback(string? address)
        => Uri.TryCreate(address, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));
}
