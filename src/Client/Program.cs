using Client;
using Engine;
using Engine.Graphics;

ClientOptions options;
try { options = ClientOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ClientOptions.Usage);
    return 2;
}

var engineOptions = new EngineOptions
{
    PersistentDataPath = options.DataDir,
    StreamingAssetsPath = options.PackageDir,
    TemporaryCachePath = Path.Combine(Path.GetTempPath(), "game-client-cache"),
    Width = options.Width,
    Height = options.Height,
    Title = "Client",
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
ComponentTypes.RegisterAssembly(typeof(TQ.Core.GlobalGenerator).Assembly);
TQ.Utility.PackageSettings.UseServer(options.Server);
TQ.Render.Pipeline.PipelineInstaller.useBuiltIn = options.Pipeline == "builtin";
BuiltInScenes.Register();
var first = options.Scene ?? BuiltInScenes.Splash;
if (Scenes.Load(first) is null) return 1;
using var screenshots = new LogTriggeredScreenshots(loop, options.ScreenshotsOn);
loop.Run(options.Frames, options.Screenshot);
return 0;
