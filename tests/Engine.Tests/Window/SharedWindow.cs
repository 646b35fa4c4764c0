using Engine.Graphics;

namespace Engine.Tests.Window;

/// <summary>
/// The one real window of the test run, for graphics and UI tests alike: raylib allows one window per process.
/// Engines borrow it through <see cref="WindowEngine"/> and leave it open when they end.
/// </summary>
public sealed class SharedWindow : IDisposable
{
    /// <summary>The window's size in pixels (square) whenever an engine takes it over.</summary>
    public const int Size = 256;

    public SharedWindow()
    {
        Device = new RaylibDevice();
        if (HasDisplay) Device.Open(Size, Size, "engine tests");
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public RaylibDevice Device { get; }

    public void Dispose() => Device.Dispose();
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>;
