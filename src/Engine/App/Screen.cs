namespace Engine;

public enum ScreenOrientation { Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }

/// <summary>The window's size, resolution and the device's screen facts.</summary>
public static class Screen
{
    public static int width => EngineLoop.Current?.Device.Width ?? 0;
    public static int height => EngineLoop.Current?.Device.Height ?? 0;
    public static bool fullScreen => EngineLoop.Current?.Device.FullScreen ?? false;
    public static float dpi { get; set; } = 96f;
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    /// <summary>Never (-1) or seconds; a desktop keeps its own screen saver rules.</summary>
    public static int sleepTimeout { get; set; } = -1;

    public static void SetResolution(int w, int h, bool fullScreen) => EngineLoop.Current?.Device.SetSize(w, h, fullScreen);
}
