namespace TQ.Utility;

/// <summary>How a secret (a login answer, a token, a device identifier) appears in the log: its length only.</summary>
public static class SecretText
{
    public static string Describe(string? secret) =>
        string.IsNullOrEmpty(secret) ? "(empty)" : $"(hidden, {secret.Length} characters)";
}
