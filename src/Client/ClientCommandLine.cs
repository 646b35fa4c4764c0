using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;

namespace Client;

/// <summary>
/// The client's command line: every option with its meaning and default in "--help", "--version", values checked
/// as they are read, suggestions for a mistyped option. Exit codes: what the run returns, 0 after help or version,
/// <see cref="UsageError"/> for a command line it cannot use.
/// </summary>
public sealed class ClientCommandLine
{
    public const int UsageError = 2;

    readonly RootCommand _root = new("Runs the game client: the splash scene, the boot through \"Init\" and the Lua scripts, then the login level.");

    readonly Option<bool> _headless = new("--headless") { Description = "run without a window" };

    readonly Option<int> _frames = new("--frames")
    {
        Description = "run N frames, then quit with exit code 0 (default: until the window closes)",
        HelpName = "N",
        CustomParser = ReadFrames,
    };

    readonly Option<int> _captureFramerate = new("--capture-framerate")
    {
        Description = "advance game time by 1/N s each frame however long the frame took, so a run's screenshots and input meet the same moments of the game on a busy machine (real time and the frame-time figures stay real)",
        HelpName = "N",
        CustomParser = ReadCaptureFramerate,
    };

    readonly Option<string?> _screenshot = new("--screenshot")
    {
        Description = "write the last frame as a PNG",
        HelpName = "FILE",
        CustomParser = ReadPath,
    };

    readonly Option<LogTriggeredScreenshots.Trigger[]> _screenshotOn = new("--screenshot-on")
    {
        Description = "write the frame after the first log line containing TEXT as a PNG (repeatable; e.g. \"boot screen: hidden\" for the login screen)",
        HelpName = "TEXT FILE",
        Arity = new ArgumentArity(2, 2),
        AllowMultipleArgumentsPerToken = true,
        CustomParser = ReadTriggers,
    };

    readonly Option<LogTriggeredInput.Trigger[]> _inputOn = new("--input-on")
    {
        Description = "on the frame after the first log line containing TEXT, press a key (key:Escape), click a pixel counted from the top-left corner (click:X,Y), drag with the left button held from one pixel to another, moving evenly for SECONDS (drag:X1,Y1,X2,Y2@SECONDS; rightdrag:X1,Y1,X2,Y2@SECONDS holds the right button), or turn the wheel by notches, up positive (wheel:-1), with the pointer over a pixel (wheel:-3@X,Y); after a drag or a wheel turn over a pixel the pointer stays there, and the log tells \"run input: a drag lets go at X,Y\" as a drag ends (repeatable; played in order)",
        HelpName = "TEXT ACTION",
        Arity = new ArgumentArity(2, 2),
        AllowMultipleArgumentsPerToken = true,
        CustomParser = ReadInputTriggers,
    };

    readonly Option<string?> _quitOn = new("--quit-on")
    {
        Description = "quit with exit code 0 once a log line contains TEXT and the screenshots it was waited for are written (--frames stays the upper bound)",
        HelpName = "TEXT",
        CustomParser = ReadQuitText,
    };

    readonly Option<string> _data = new("--data")
    {
        Description = "persistent data folder",
        HelpName = "DIR",
        DefaultValueFactory = _ => ClientOptions.DefaultDataDir(),
        CustomParser = ReadPath,
    };

    readonly Option<string> _package = new("--package")
    {
        Description = "the package's built-in files (streaming assets)",
        HelpName = "DIR",
        DefaultValueFactory = _ => ClientOptions.DefaultPackageDir(),
        CustomParser = ReadPath,
    };

    readonly Option<WindowSize> _size = new("--size")
    {
        Description = "window size",
        HelpName = "WxH",
        DefaultValueFactory = _ => new WindowSize(1280, 720),
        CustomParser = ReadSize,
    };

    readonly Option<string?> _scene = new("--scene")
    {
        Description = "first scene (default: Splash; Empty is an empty scene)",
        HelpName = "NAME",
    };

    readonly Option<Uri?> _server = new("--server")
    {
        Description = "points every address of the package settings at this server (scheme, host and port)",
        HelpName = "URL",
        CustomParser = ReadServer,
    };

    readonly Option<string> _pipeline = new("--pipeline")
    {
        Description = "after the boot, draw with the game's render pipeline (custom) or keep the engine's built-in one",
        HelpName = "custom|builtin",
        DefaultValueFactory = _ => "custom",
    };

    readonly Option<ClientOptions.LogHost?> _remoteLog = new("--remote-log")
    {
        Description = "with --dev, send every log message in plain text to a developers' log host at this IPv4 address and port (the dev server's --log-port)",
        HelpName = "HOST:PORT",
        CustomParser = ReadLogHost,
    };

    readonly Option<string?> _devOutput = new("--dev-output")
    {
        Description = "the folder the development tools write their exports and captures into (default: dev-output in the data folder)",
        HelpName = "DIR",
        CustomParser = ReadPath,
    };

    readonly Option<bool> _dev = new("--dev") { Description = "a development build: F9 opens the GUI gallery, F8 stalls the main thread for the watchdog" };

    public ClientCommandLine()
    {
        _pipeline.AcceptOnlyFromAmong("custom", "builtin");
        _scene.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>())) r.AddError("--scene needs a scene name");
        });
        foreach (var option in new Option[] { _headless, _frames, _captureFramerate, _screenshot, _screenshotOn, _inputOn, _quitOn, _data, _package, _size, _scene, _server, _pipeline, _dev, _devOutput, _remoteLog })
            _root.Options.Add(option);
        foreach (var option in _root.Options.OfType<HelpOption>()) option.Description = "say every option with its meaning and default, then quit";
        foreach (var option in _root.Options.OfType<VersionOption>())
        {
            option.Description = "say the client's version and the commit it was built from, then quit";
            option.Action = new PrintVersion();
        }
    }

    /// <summary>"1.0.0 (build 61f8e2c)": the client's version and the commit it was built from, when the build knew it.</summary>
    public static string Version
    {
        get
        {
            var assembly = typeof(ClientCommandLine).Assembly;
            var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "0.0.0";
            int plus = informational.IndexOf('+');
            if (plus < 0) return informational;
            var build = informational[(plus + 1)..];
            return $"{informational[..plus]} (build {build[..Math.Min(build.Length, 12)]})";
        }
    }

    /// <summary>Reads the arguments and runs <paramref name="run"/> with the options, or answers help, version or the errors.</summary>
    public int Invoke(IReadOnlyList<string> args, Func<ClientOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        _root.SetAction(result => run(Options(result)));
        // Values are taken as written: no "@file" expansion, so a text or path may start with "@".
        var result = _root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // A failure of the run itself is the program's own to report, as it was before the parser ran it.
        var configuration = new InvocationConfiguration { Output = output ?? Console.Out, Error = error ?? Console.Error, EnableDefaultExceptionHandler = false };
        if (result.Action is ParseErrorAction errors)
        {
            // The errors and the nearest options are what helps; the whole help is one "--help" away.
            foreach (var e in result.Errors) configuration.Error.WriteLine($"error: {e.Message}");
            errors.ShowHelp = false;
            errors.ShowTypoCorrections = true;
            var said = new StringWriter();
            result.Invoke(new InvocationConfiguration { Output = said, Error = said });
            foreach (var line in Suggestions(said.ToString(), result.Errors.Select(e => e.Message).ToHashSet()))
                configuration.Error.WriteLine(line);
            configuration.Error.WriteLine($"usage: {_root.Name} [options]; \"{_root.Name} --help\" says every option");
            return UsageError;
        }
        return result.Invoke(configuration);
    }

    /// <summary>
    /// The parser's "did you mean" blocks from what its error action wrote, less the errors already said and the
    /// blocks for stray values: only a mistyped option ("--hedless") has a nearest option worth naming.
    /// </summary>
    static IEnumerable<string> Suggestions(string written, IReadOnlySet<string> errors)
    {
        bool keep = false;
        foreach (var line in written.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (errors.Contains(line)) continue;
            if (line.EndsWith("Did you mean one of the following?", StringComparison.Ordinal)) keep = line.StartsWith("'-", StringComparison.Ordinal);
            if (keep) yield return line;
        }
    }

    ClientOptions Options(ParseResult result)
    {
        var size = result.GetValue(_size);
        return new ClientOptions
        {
            Headless = result.GetValue(_headless),
            Frames = result.GetValue(_frames),
            CaptureFramerate = result.GetValue(_captureFramerate),
            Screenshot = result.GetValue(_screenshot),
            ScreenshotsOn = result.GetValue(_screenshotOn) ?? [],
            InputOn = result.GetValue(_inputOn) ?? [],
            QuitOn = result.GetValue(_quitOn),
            DataDir = result.GetValue(_data)!,
            PackageDir = result.GetValue(_package)!,
            Width = size.Width,
            Height = size.Height,
            Scene = result.GetValue(_scene),
            Server = result.GetValue(_server),
            Pipeline = result.GetValue(_pipeline)!,
            DevelopmentBuild = result.GetValue(_dev),
            DevOutputDir = result.GetValue(_devOutput),
            RemoteLog = result.GetValue(_remoteLog),
        };
    }

    static string ReadPath(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        if (text.Trim().Length > 0) return Path.GetFullPath(text);
        r.AddError($"--{r.Argument.Name.TrimStart('-')} needs a path");
        return "";
    }

    static string? ReadQuitText(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        if (text.Length > 0) return text;
        r.AddError("--quit-on needs a text to wait for");
        return null;
    }

    // From 3 a second (the clock's longest frame is a third of a second) to 1000.
    static int ReadCaptureFramerate(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 3 and <= 1000) return n;
        r.AddError($"--capture-framerate takes frames a second from 3 to 1000, not \"{text}\"");
        return 0;
    }

    static int ReadFrames(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) return n;
        r.AddError($"--frames takes a positive whole number, not \"{text}\"");
        return 0;
    }

    static LogTriggeredScreenshots.Trigger[] ReadTriggers(ArgumentResult r)
    {
        var triggers = new List<LogTriggeredScreenshots.Trigger>();
        for (int i = 0; i + 1 < r.Tokens.Count; i += 2)
        {
            var text = r.Tokens[i].Value;
            if (text.Length == 0)
            {
                r.AddError("--screenshot-on needs a text to wait for");
                return [];
            }
            var file = r.Tokens[i + 1].Value;
            if (file.Trim().Length == 0)
            {
                r.AddError("--screenshot-on needs a file after its text");
                return [];
            }
            triggers.Add(new LogTriggeredScreenshots.Trigger(text, Path.GetFullPath(file)));
        }
        return triggers.ToArray();
    }

    static LogTriggeredInput.Trigger[] ReadInputTriggers(ArgumentResult r)
    {
        var triggers = new List<LogTriggeredInput.Trigger>();
        for (int i = 0; i + 1 < r.Tokens.Count; i += 2)
        {
            var text = r.Tokens[i].Value;
            var action = r.Tokens[i + 1].Value;
            if (text.Length == 0 || LogTriggeredInput.Trigger.Parse(text, action) is not { } trigger)
            {
                r.AddError($"--input-on needs a text and \"key:NAME\" (or \"key:NAME@SECONDS\" to hold it), \"click:X,Y\", \"drag:X1,Y1,X2,Y2@SECONDS\" (\"rightdrag:...\" with the right button) or \"wheel:NOTCHES\" (\"wheel:NOTCHES@X,Y\" over a pixel), not \"{text}\" \"{action}\"");
                return [];
            }
            triggers.Add(trigger);
        }
        return triggers.ToArray();
    }

    static WindowSize ReadSize(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        var parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is > 0 and <= WindowSize.MaxSide && h is > 0 and <= WindowSize.MaxSide)
            return new WindowSize(w, h);
        r.AddError($"--size takes WIDTHxHEIGHT with each side from 1 to {WindowSize.MaxSide}, like 1280x720; not \"{text}\"");
        return default;
    }

    static ClientOptions.LogHost? ReadLogHost(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        int colon = text.LastIndexOf(':');
        if (colon > 0 && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535)
            return new ClientOptions.LogHost(text[..colon], port);
        r.AddError($"--remote-log takes HOST:PORT with a port from 1 to 65535, like 127.0.0.1:2010; not \"{text}\"");
        return null;
    }

    static Uri? ReadServer(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        if (Uri.TryCreate(text, UriKind.Absolute, out var server) && server.Scheme is "http" or "https" && server.Host.Length > 0)
            return server;
        r.AddError($"--server takes an http or https address, like http://127.0.0.1:8080/; not \"{text}\"");
        return null;
    }

    /// <summary>A window size as "--size" writes it.</summary>
    public readonly record struct WindowSize(int Width, int Height)
    {
        public const int MaxSide = 16384;

        public override string ToString() => $"{Width}x{Height}";
    }

    sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine($"Client {Version}");
            return 0;
        }
    }
}
