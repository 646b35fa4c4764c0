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

    public int Fragile { get => 0; set => throw new ArgumentOutOfRangeException(nameof(value)); }

    public int Broken => throw new InvalidOperationException("gauge broke");
}

/// <summary>Logs an error from inside a Lua call, so the log captures the stack there.</summary>
public static class Reporter
{
    public static int count;
    public static void Error(string text) { count++; Engine.Log.Error(text); }
    public static object? Echo(object? value) => value;
}

public enum Dial { Low, Mid, High }

/// <summary>Static methods of plain values, called from Lua straight off the stack.</summary>
public static class Meter
{
    public static double Scale(float value, int factor, long offset) => value * factor + offset;
    public static bool IsHigh(Dial dial) => dial == Dial.High;
    public static int Step(Dial dial, bool up) => (int)dial + (up ? 1 : -1);
    public static void Fail(int code) => throw new InvalidOperationException($"meter broke {code}");
    public static float reading { get; set; }
    public const int Limit = 9;
    public static Gauge? gauge;
}

/// <summary>A value type whose members scripts read off a boxed copy.</summary>
public struct Sample
{
    public float x;
    public readonly bool positive => x > 0;
    public Sample(float x) => this.x = x;
}
