namespace Platform.Tests.Lua.Fixtures;

/// <summary>A class exported to Lua in the tests: statics, a constructor and instance members.</summary>
public class Gauge
{
    public static Gauge? current;
    public static int created;

    public Gauge() => created++;

    public int level = 3;

    public int Scaled(int factor) => level * factor;

    public static int Add(int a, int b) => a + b;

    public static void Fail() => throw new InvalidOperationException("gauge broke");

    public static string? label;

    public static string Echo(string text) => text;
}
