using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Graphics;

/// <summary>A real window with an OpenGL 3.3 context through Raylib.</summary>
public sealed class RaylibDevice(bool hidden = false) : IGraphicsDevice, IInputDevice
{
    readonly StringBuilder _typed = new();
    string _typedText = "";
    bool _open;

    public string Name => "raylib";
    public bool HasWindow => _open;
    public int Width => _open ? Raylib.GetScreenWidth() : 0;
    public int Height => _open ? Raylib.GetScreenHeight() : 0;
    public bool CloseRequested => _open && Raylib.WindowShouldClose();
    public bool Focused => !_open || Raylib.IsWindowFocused();
    public bool Minimized => _open && Raylib.IsWindowMinimized();
    public bool FullScreen => _open && Raylib.IsWindowFullscreen();
    public IInputDevice Input => this;

    public void Open(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is a display available?)");
        Raylib.SetExitKey(KeyboardKey.Null);
        _open = true;
        Gl.Load();
        unsafe
        {
            int limit = 0;
            Gl.GetIntegerv(Gl.MaxTextureSize, &limit);
            Assets.Texture2D.deviceSideLimit = limit > 0 ? limit : int.MaxValue;
        }
        Log.Info($"window opened: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
    }

    public void SetSize(int width, int height, bool fullScreen)
    {
        if (!_open) return;
        if (fullScreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        Raylib.SetWindowSize(width, height);
    }

    public void SetTargetFrameRate(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    public void BeginFrame() => Raylib.BeginDrawing();

    public void Clear(Color color, RectInt viewport, bool clearColor, bool clearDepth)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(viewport.x, viewport.y, viewport.width, viewport.height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(viewport.x, viewport.y, viewport.width, viewport.height);
        Rlgl.ClearColor(color.R8, color.G8, color.B8, color.A8);
        if (clearColor) Rlgl.ClearScreenBuffers();
        else if (clearDepth) Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Width, Height);
    }

    public unsafe bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            bool ok = Raylib.ExportImage(image, path);
            if (ok) Log.Info($"screenshot written: {path}");
            else Log.Error($"screenshot could not be written: {path}");
            return ok;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void EndFrame()
    {
        Raylib.EndDrawing();
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _typed.Append(char.ConvertFromUtf32(c));
        _typedText = _typed.Length == 0 ? "" : _typed.ToString();
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Assets.Texture2D.deviceSideLimit = int.MaxValue;
        // Without a context GL calls crash the process: code that asks whether a GL exists must hear no from now on.
        Gl.Unload();
        Raylib.CloseWindow();
    }

    public bool IsKeyDown(Key key) => _open && Raylib.IsKeyDown((KeyboardKey)(int)key);
    public bool IsMouseButtonDown(int button) => _open && Raylib.IsMouseButtonDown((MouseButton)button);
    public Vector2 MousePosition => _open ? new Vector2(Raylib.GetMouseX(), Height - Raylib.GetMouseY()) : Vector2.Zero;
    public Vector2 ScrollDelta => _open ? Raylib.GetMouseWheelMoveV() : Vector2.Zero;
    public string TypedText => _typedText;
}
