namespace Platform.Tests.Lua.Other;

/// <summary>A second class named Gauge, to show which one keeps the simple name.</summary>
public static class Gauge
{
    public static string Where => "other";
}
