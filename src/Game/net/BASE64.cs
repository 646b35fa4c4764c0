/// <summary>Standard base64 (RFC 4648 alphabet, with "=" fill characters).</summary>
public static class BASE64
{
    public static string encode(byte[] data) => Convert.ToBase64String(data);

    public static byte[] decode(string text) => Convert.FromBase64String(text);
}
