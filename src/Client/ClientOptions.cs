namespace Client;

/// <summary>The client's command line.</summary>
public sealed record ClientOptions
{
    public bool Headless { get; init; }
    public int Frames { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>Screenshots of the frame after a log line first contains a text (repeatable "--screenshot-on TEXT FILE").</summary>
    public IReadOnlyList<LogTriggeredScreenshots.Trigger> ScreenshotsOn { get; init; } = [];
    public string DataDir { get; init; } = DefaultDataDir();
    public string PackageDir { get; init; } = Path.Combine(AppContext.BaseDirectory, "package");
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? Scene { get; init; }

    /// <summary>The server every address of the package settings is pointed at (scheme, host and port).</summary>
    public Uri? Server { get; init; }

    /// <summary>"builtin" keeps the engine's forward pipeline after the boot (for comparison); "custom", the default, hands over to the game's.</summary>
    public string Pipeline { get; init; } = "custom";

    public const string Usage = "usage: Client [--headless] [--frames N] [--screenshot FILE] [--screenshot-on TEXT FILE]... [--data DIR] [--package DIR] [--size WxH] [--scene NAME] [--server URL] [--pipeline custom|builtin]";

    static string DefaultDataDir() =>
        Path.Combine(Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x ? x
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share"), "game-client");

    /// <summary>Reads the arguments; a malformed one is an error with the usage line.</summary>
    public static ClientOptions Parse(string[] args)
    {
        var o = new ClientOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--frames":
                    o = o with { Frames = int.TryParse(Value(), out var n) && n > 0 ? n : throw new ArgumentException("--frames takes a positive number") };
                    break;
                case "--screenshot": o = o with { Screenshot = Path.GetFullPath(Value()) }; break;
                case "--screenshot-on":
                {
                    var text = Value();
                    if (text.Length == 0) throw new ArgumentException("--screenshot-on needs a text to wait for");
                    o = o with { ScreenshotsOn = [.. o.ScreenshotsOn, new LogTriggeredScreenshots.Trigger(text, Path.GetFullPath(Value()))] };
                    break;
                }
                case "--data": o = o with { DataDir = Path.GetFullPath(Value()) }; break;
                case "--package": o = o with { PackageDir = Path.GetFullPath(Value()) }; break;
                case "--scene": o = o with { Scene = Value() }; break;
                case "--server":
                    o = o with
                    {
                        Server = Uri.TryCreate(Value(), UriKind.Absolute, out var server) && (server.Scheme == Uri.UriSchemeHttp || server.Scheme == Uri.UriSchemeHttps)
                            ? server : throw new ArgumentException("--server takes an http or https address"),
                    };
                    break;
                case "--size":
                {
                    var parts = Value().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w <= 0 || h <= 0)
                        throw new ArgumentException("--size takes WIDTHxHEIGHT");
                    o = o with { Width = w, Height = h };
                    break;
                }
                case "--pipeline":
                    o = o with { Pipeline = Value() is "custom" or "builtin" ? args[i] : throw new ArgumentException("--pipeline takes custom or builtin") };
                    break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return o;
    }
}
