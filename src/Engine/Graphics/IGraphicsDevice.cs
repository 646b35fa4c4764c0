namespace Engine.Graphics;

/// <summary>The window and its drawing context: a Raylib window, or nothing at all for headless runs.</summary>
public interface IGraphicsDevice : IDisposable
{
    string Name { get; }
    bool HasWindow { get; }
    int Width { get; }
    int Height { get; }
    bool CloseRequested { get; }
    bool Focused { get; }
    bool Minimized { get; }
    bool FullScreen { get; }
    IInputDevice Input { get; }

    void Open(int width, int height, string title);
    void SetSize(int width, int height, bool fullScreen);
    void SetTargetFrameRate(int fps);
    void BeginFrame();
    /// <summary>Clears the colour and depth of a viewport given in pixels from the bottom-left corner.</summary>
    void Clear(Color color, RectInt viewport, bool clearColor, bool clearDepth);
    /// <summary>Writes what has been drawn this frame as a PNG; call before <see cref="EndFrame"/>.</summary>
    bool SaveScreenshot(string path);
    void EndFrame();
}

/// <summary>An integer rectangle (x, y from the bottom-left, width, height).</summary>
public readonly record struct RectInt(int x, int y, int width, int height);
