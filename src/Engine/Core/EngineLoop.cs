using System.Diagnostics;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// The host of one world: runs frames in a fixed order (input, starts of scripts new this frame, fixed steps,
/// updates, routines, animation, late updates, rendering, end-of-frame routines, deferred destroys). Tests step it with a fixed delta;
/// the client runs it against the window.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    /// <summary>Enough steps of the default 0.02 s to cover the longest frame the clock lets through (1/3 s).</summary>
    public const int MaxFixedStepsPerFrame = 17;
    readonly List<Camera> _cameras = new();
    double _fixedAccumulator;
    bool _warnedFixedBacklog;
    bool _quitRequested;
    bool _focused = true, _paused;
    string? _pendingScreenshot;
    int _targetFrameRate = -1;

    public EngineLoop(EngineOptions options, IGraphicsDevice? device = null)
    {
        Current?.Dispose();
        options.EnsureFolders();
        MainThread.BindToCurrentThread();
        MainThread.Clear();
        Input.Reset();
        Device = device ?? new NullDevice();
        World = new World(options);
        World.GetSystem<DevGui.GuiSystem>();
        Current = this;
        if (!Device.HasWindow) Device.Open(options.Width, options.Height, options.Title);
    }

    /// <summary>The running loop (there is at most one).</summary>
    public static EngineLoop? Current { get; private set; }

    public World World { get; }
    public IGraphicsDevice Device { get; }
    public IFrameRenderer Renderer { get; set; } = new RenderPipelineHost();
    public bool QuitRequested => _quitRequested;

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set { _targetFrameRate = value; Device.SetTargetFrameRate(value); }
    }

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Writes the next rendered frame to a PNG file.</summary>
    public void CaptureNextFrame(string path) => _pendingScreenshot = path;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> (unscaled).</summary>
    public void Step(float deltaSeconds)
    {
        long frameStart = Stopwatch.GetTimestamp();
        var world = World;
        var clock = world.Time;
        clock.Advance(deltaSeconds);

        world.Phase = FramePhase.Input;
        Input.Poll(Device.Input);
        TrackFocus();
        MainThread.Drain();
        world.Lifecycle.MergeRegistrations();
        world.Lifecycle.RunStarts();
        FrameHooks.Run(world.Hooks.BeforeUpdate);

        world.Phase = FramePhase.FixedUpdate;
        RunFixedSteps(world, clock);

        world.Phase = FramePhase.Update;
        world.Lifecycle.RunUpdate();
        FrameHooks.Run(world.Hooks.AfterUpdate);

        world.Phase = FramePhase.Routines;
        world.TickOperations();
        world.Timers.RunDue(clock.timeAsDouble);
        world.Routines.ResumeFrame();

        world.Phase = FramePhase.Animation;
        FrameHooks.Run(world.Hooks.Animation);

        world.Phase = FramePhase.LateUpdate;
        world.Lifecycle.RunLateUpdate();
        FrameHooks.Run(world.Hooks.AfterLateUpdate);

        FrameHooks.Run(world.Hooks.BeforeRender);
        world.Phase = FramePhase.Render;
        long renderStart = Stopwatch.GetTimestamp();
        Render(out long renderEnd);
        world.Stats.Record(deltaSeconds, frameStart, renderStart, renderEnd);

        world.Phase = FramePhase.EndOfFrame;
        world.Routines.ResumeEndOfFrame();

        world.Phase = FramePhase.Destroy;
        world.RunDeferredDestroys();
        world.Phase = FramePhase.Idle;
    }

    /// <summary>
    /// Runs as many fixed steps as the frame's scaled time covers, at most <see cref="MaxFixedStepsPerFrame"/>; what
    /// is left is carried to the next frame. A backlog longer than the clock's longest frame is dropped, with a warning.
    /// </summary>
    void RunFixedSteps(World world, FrameClock clock)
    {
        double step = clock.fixedDeltaTime;
        if (step <= 0) return;
        _fixedAccumulator += clock.deltaTime;
        // A little slack so that frames of exactly one step (0.02 s summed in float) are not a rounding error short.
        double due = step - 1e-7;
        for (int steps = 0; steps < MaxFixedStepsPerFrame && _fixedAccumulator >= due; steps++)
        {
            _fixedAccumulator = Math.Max(0, _fixedAccumulator - step);
            clock.BeginFixedStep();
            try
            {
                world.Lifecycle.RunFixedUpdate();
                FrameHooks.Run(world.Hooks.FixedStep);
                world.Routines.ResumeFixedStep();
            }
            finally { clock.EndFixedStep(); }
        }
        if (_fixedAccumulator > clock.maximumDeltaTime)
        {
            if (!_warnedFixedBacklog)
                Log.Warning($"fixed steps fall behind: {_fixedAccumulator - clock.maximumDeltaTime:0.###} s of simulated time dropped (further drops are not logged)");
            _warnedFixedBacklog = true;
            _fixedAccumulator = clock.maximumDeltaTime;
        }
    }

    // The render time ends before the device's end of frame, which also waits for the target frame rate.
    void Render(out long renderEnd)
    {
        Device.BeginFrame();
        try
        {
            Camera.CollectActive(_cameras);
            Renderer.Render(Device, _cameras);
        }
        catch (Exception e) { Log.Exception(e, "rendering"); }
        try { World.GetSystem<Graphics.RendererList>().EndFrame(World.Time.frameCount); }
        catch (Exception e) { Log.Exception(e, "renderer visibility"); }
        FrameHooks.Run(World.Hooks.Overlay);
        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            Device.SaveScreenshot(path);
        }
        renderEnd = Stopwatch.GetTimestamp();
        Device.EndFrame();
    }

    void TrackFocus()
    {
        if (Device.Focused != _focused) SetFocus(!_focused);
        if (Device.Minimized != _paused) SetPaused(!_paused);
    }

    // Kept apart from TrackFocus so the per-frame check does not allocate the callbacks' closures.
    void SetFocus(bool focused)
    {
        _focused = focused;
        World.Lifecycle.Broadcast(s => s.OnFocus(focused), "OnFocus");
    }

    void SetPaused(bool paused)
    {
        _paused = paused;
        World.Lifecycle.Broadcast(s => s.OnPause(paused), "OnPause");
    }

    /// <summary>Runs frames against the real clock until the window closes, quit is asked, or <paramref name="maxFrames"/> ran.</summary>
    public void Run(int maxFrames = 0, string? screenshotOnLastFrame = null)
    {
        var watch = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        while (!_quitRequested && !Device.CloseRequested)
        {
            double now = watch.Elapsed.TotalSeconds;
            float dt = frames == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            frames++;
            bool lastFrame = maxFrames > 0 && frames >= maxFrames;
            if (lastFrame && screenshotOnLastFrame is not null) CaptureNextFrame(screenshotOnLastFrame);
            Step(dt);
            if (lastFrame) break;
        }
        Quit();
    }

    /// <summary>
    /// Tells scripts the application quits, then destroys every object (disable and destroy callbacks run) and saves
    /// the stored settings. Whatever a script broke on the way is logged, and the settings are saved all the same.
    /// </summary>
    public void Quit()
    {
        if (World.IsQuitting) return;
        World.IsQuitting = true;
        try
        {
            FrameHooks.Run(World.Hooks.Quitting);
            World.Lifecycle.Broadcast(static s => s.OnQuit(), "OnQuit");
            // An engine already replaced by a newer one has no objects of its own left to reach.
            if (World.IsCurrent) World.Scenes.DestroyAllObjects();
        }
        catch (Exception e) { Log.Exception(e, "quitting"); }
        try { World.Settings.Save(); }
        catch (Exception e) { Log.Error($"stored settings not saved: {e.GetType().Name}: {e.Message}"); }
    }

    public void Dispose()
    {
        if (Current == this) Current = null;
        World.IsPlaying = false;
        World.Detach();
        Device.Dispose();
    }
}
