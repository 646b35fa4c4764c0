using System.Globalization;

namespace DevServer;

/// <summary>How the dev server runs: its port, content folder, request log and the faults it injects for tests.</summary>
public sealed record DevServerOptions
{
    public const string Usage =
        "usage: DevServer [--port N] [--content DIR] [--log FILE] [--delay-ms N]\n" +
        "                 [--slow-path PATH]... [--chunk-bytes N] [--chunk-delay-ms N]\n" +
        "                 [--stall-path PATH]... [--truncate-path PATH]...\n" +
        "                 [--portal-path PATH]... [--shifted-range-path PATH]... [--empty-head-path PATH]...\n" +
        "                 [--updates none|update] [--patch-files N] [--background-bundle N]\n" +
        "                 [--method-patch] [--extra-patches]\n" +
        "                 [--log-port N]\n" +
        "  --port 0 picks a free loopback port; paths of the fault switches are matched without regard to case.\n" +
        "  --log-port N listens for the clients' remote log on loopback (0 picks a free port).";

    /// <summary>Loopback port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Folder served for paths that no route claims; null serves nothing.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>File that receives one JSON line per request; null keeps no log.</summary>
    public string? LogFile { get; init; }

    /// <summary>Milliseconds every request waits before it is answered.</summary>
    public int DelayMs { get; init; }

    /// <summary>Paths whose bodies go out in chunks of <see cref="ChunkBytes"/> with <see cref="ChunkDelayMs"/> between.</summary>
    public IReadOnlyList<string> SlowPaths { get; init; } = [];
    public int ChunkBytes { get; init; } = 4096;
    public int ChunkDelayMs { get; init; } = 50;

    /// <summary>Paths that send their headers and the first chunk, then nothing more.</summary>
    public IReadOnlyList<string> StallPaths { get; init; } = [];

    /// <summary>Paths that announce their full length, send half the body and close the connection.</summary>
    public IReadOnlyList<string> TruncatePaths { get; init; } = [];

    /// <summary>Paths whose GET is answered like a captive portal: 200 with an HTML login page, whatever was asked.</summary>
    public IReadOnlyList<string> PortalPaths { get; init; } = [];

    /// <summary>Paths whose partial answers (206) claim a Content-Range that starts at byte 0, not where the range asked.</summary>
    public IReadOnlyList<string> ShiftedRangePaths { get; init; } = [];

    /// <summary>Paths whose HEAD answers say "Content-Length: 0".</summary>
    public IReadOnlyList<string> EmptyHeadPaths { get; init; } = [];
    /// <summary>Loopback port of the remote-log listener (0 picks a free one); null starts no listener.</summary>
    public int? LogPort { get; init; }

    /// <summary>Whether the update routes offer nothing newer than the sample package, or a newer code bundle.</summary>
    public Routes.UpdateVariant Updates { get; init; }

    /// <summary>Small bundles the update variant's resource patch brings besides its own, so its apply takes several frames.</summary>
    public int PatchFiles { get; init; }

    /// <summary>Bytes of the one background sub-package's bundle the configuration announces; 0 announces none.</summary>
    public int BackgroundBundleBytes { get; init; }

    /// <summary>The update variant's resource patch also brings a signed method patch with its patch list.</summary>
    public bool MethodPatch { get; init; }

    /// <summary>The update variant's patch list also offers an extra-content patch and a patch fetched ahead.</summary>
    public bool ExtraPatches { get; init; }

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> with the reason on a bad one.</summary>
    public static DevServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DevServerOptions();
        List<string> slow = [], stall = [], truncate = [], portal = [], shifted = [], emptyHead = [];
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value");
            int Number(int min)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new ArgumentException($"{name} takes a whole number from {min}, not \"{text}\"");
                return n;
            }
            switch (name)
            {
                case "--port":
                    options = options with { Port = Number(0) };
                    if (options.Port > 65535) throw new ArgumentException($"--port {options.Port} is not a port");
                    break;
                case "--log-port":
                    options = options with { LogPort = Number(0) };
                    if (options.LogPort > 65535) throw new ArgumentException($"--log-port {options.LogPort} is not a port");
                    break;
                case "--content": options = options with { ContentRoot = Path.GetFullPath(Value()) }; break;
                case "--log": options = options with { LogFile = Path.GetFullPath(Value()) }; break;
                case "--delay-ms": options = options with { DelayMs = Number(0) }; break;
                case "--slow-path": slow.Add(Value()); break;
                case "--chunk-bytes": options = options with { ChunkBytes = Number(1) }; break;
                case "--chunk-delay-ms": options = options with { ChunkDelayMs = Number(0) }; break;
                case "--stall-path": stall.Add(Value()); break;
                case "--truncate-path": truncate.Add(Value()); break;
                case "--portal-path": portal.Add(Value()); break;
                case "--shifted-range-path": shifted.Add(Value()); break;
                case "--empty-head-path": emptyHead.Add(Value()); break;
                case "--patch-files": options = options with { PatchFiles = Number(0) }; break;
                case "--background-bundle": options = options with { BackgroundBundleBytes = Number(0) }; break;
                case "--method-patch": options = options with { MethodPatch = true }; break;
                case "--extra-patches": options = options with { ExtraPatches = true }; break;
                case "--updates":
                    var variant = Value();
                    options = options with
                    {
                        Updates = variant switch
                        {
                            "none" => Routes.UpdateVariant.None,
                            "update" => Routes.UpdateVariant.Update,
                            _ => throw new ArgumentException($"--updates takes \"none\" or \"update\", not \"{variant}\""),
                        },
                    };
                    break;
                default: throw new ArgumentException($"unknown switch \"{name}\"");
            }
        }
        return options with
        {
            SlowPaths = slow, StallPaths = stall, TruncatePaths = truncate,
            PortalPaths = portal, ShiftedRangePaths = shifted, EmptyHeadPaths = emptyHead,
        };
    }
}
