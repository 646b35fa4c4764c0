namespace Engine.Tests.UI;

/// <summary>The shipped CJK font, found from the test's output folder up to the repository.</summary>
internal static class Fonts
{
    static byte[]? _cjk, _latin;

    public static byte[] DroidSansFallback => _cjk ??= File.ReadAllBytes(Find("content/fonts/DroidSansFallbackFull.ttf"));
    public static byte[] DejaVuSans => _latin ??= File.ReadAllBytes(Find("content/fonts/DejaVuSans.ttf"));

    public static string Find(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{relative} not found above {AppContext.BaseDirectory}");
    }
}
