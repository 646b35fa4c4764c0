using Client;
using Engine;
using Engine.Graphics;

return new ClientCommandLine().Invoke(args, Run);

static int Run(ClientOptions options)
{
    if (options.PrepareFolders() is { } folders)
    {
        Console.Error.WriteLine($"error: {folders}");
        return ClientCommandLine.UsageError;
    }
    if (!options.Headless && DisplayCheck.Problem() is { } display)
    {
        Console.Error.WriteLine($"error: {display}");
        return ClientCommandLine.UsageError;
    }

    var engineOptions = new EngineOptions
    {
        PersistentDataPath = options.DataDir,
        StreamingAssetsPath = options.PackageDir,
        TemporaryCachePath = Path.Combine(Path.GetTempPath(), "game-client-cache"),
        Width = options.Width,
        Height = options.Height,
        Title = "Client",
        DevelopmentBuild = options.DevelopmentBuild,
    };

    IGraphicsDevice device = options.Headless ? new NullDevice() : new RaylibDevice();
    try
    {
        device.Open(options.Width, options.Height, engineOptions.Title);
    }
    catch (Exception e)
    {
        Console.Error.WriteLine($"error: {e.Message}");
        return 1;
    }

    using var loop = new EngineLoop(engineOptions, device) { TargetFrameRate = 60 };
    // One line of frame times every few seconds, so that a change to drawing is measured in any run's log.
    loop.World.Stats.logSummaries = true;
    if (options.CaptureFramerate > 0) loop.World.Time.captureDeltaTime = 1f / options.CaptureFramerate;
    Console.WriteLine($"data folder: {options.DataDir}; log file: {TQ.OutputLogFile.GetName(TQ.OutputLogFile.current)} (while the log is recorded; the log also goes to standard output)");
    ComponentTypes.RegisterAssembly(typeof(TQ.Core.GlobalGenerator).Assembly);
    TQ.Utility.PackageSettings.UseServer(options.Server);
    TQ.Render.Pipeline.PipelineInstaller.useBuiltIn = options.Pipeline == "builtin";
    BuiltInScenes.Register();
    var first = options.Scene ?? BuiltInScenes.Splash;
    if (Scenes.Exists(first))
    {
        if (Scenes.Load(first) is null) return 1;
    }
    else if (Scenes.Load(BuiltInScenes.Empty) is null || !TQ.Core.PackagedLevel.Enter(first)) return 1;
    Framework.DevOutput.configuredRoot = options.DevOutputDir;
    Framework.DevKeys.Install();
    if (options.RemoteLog is { } logHost) RemoteLog.StartInDevelopmentBuild(logHost.Host, logHost.Port);
    using var screenshots = new LogTriggeredScreenshots(loop, options.ScreenshotsOn);
    using var input = new LogTriggeredInput(loop, options.InputOn);
    using var quit = options.QuitOn is { } quitText ? new LogTriggeredQuit(loop, quitText, screenshots) : null;
    loop.Run(options.Frames, options.Screenshot);
    return 0;
}
