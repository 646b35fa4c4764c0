namespace Engine;

public enum ScreenOrientation { Unknown = 0, Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }

/// <summary>The window's size, resolution and the device's screen facts.</summary>
public static class Screen
{
    public static int width => EngineLoop.Current?.Device.Width ?? 0;
    public static int height => EngineLoop.Current?.Device.Height ?? 0;
    public static bool fullScreen => EngineLoop.Current?.Device.FullScreen ?? false;
    public static float dpi { get; set; } = 96f;
    static ScreenOrientation _requested = ScreenOrientation.LandscapeLeft, _shown = ScreenOrientation.LandscapeLeft;
    static ScreenOrientation _held = ScreenOrientation.LandscapeLeft;

    /// <summary>
    /// The side the screen shows. Setting a side turns the screen to it; setting auto-rotation leaves the screen where
    /// it is until the device is turned (<see cref="deviceOrientation"/>).
    /// </summary>
    public static ScreenOrientation orientation
    {
        get => _shown;
        set
        {
            _requested = value;
            if (value is not (ScreenOrientation.AutoRotation or ScreenOrientation.Unknown)) _shown = value;
        }
    }

    /// <summary>Whether the last orientation asked for was auto-rotation.</summary>
    public static bool autoRotating => _requested == ScreenOrientation.AutoRotation;

    /// <summary>How the device is held (a desktop holds it landscape left; tests turn it). An auto-rotating screen follows it.</summary>
    public static ScreenOrientation deviceOrientation
    {
        get => _held;
        set
        {
            _held = value;
            if (autoRotating && value is not (ScreenOrientation.AutoRotation or ScreenOrientation.Unknown)) _shown = value;
        }
    }

    /// <summary>Back to a desktop's facts: landscape left, held the same way.</summary>
    public static void ResetOrientation() => _requested = _shown = _held = ScreenOrientation.LandscapeLeft;

    /// <summary>Never (-1) or seconds; a desktop keeps its own screen saver rules.</summary>
    public static int sleepTimeout { get; set; } = -1;

    public static void SetResolution(int w, int h, bool fullScreen) => EngineLoop.Current?.Device.SetSize(w, h, fullScreen);
}
