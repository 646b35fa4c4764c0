using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace TQ.Utility;

/// <summary>
/// The package's own settings ("settings.json" in the streaming assets), read once per run: the keys, tables
/// and report addresses that a build carries. Each value has a shipped default; a missing file, a file that
/// does not parse or a value of the wrong shape keeps the default. Values are never logged.
/// </summary>
public sealed class PackageSettings
{
    public const string FileName = "settings.json";

    public const string DefaultAesKey = "Qm7tWv2PxL9cHd4R";
    public const string DefaultAesIv = "Zb8yKn5GsT3wLe6M";

    /// <summary>The plain characters of the address unscrambler: digits 1 to 9, the letters and seven marks.</summary>
    public const string ScramblePlainChars = "123456789abcdefghijklmnopqrstuvwxyz:/.?=&_";

    static PackageSettings? _current;
    static string? _currentPath;
    static Uri? _server;

    public string aesKey { get; private set; } = DefaultAesKey;
    public string aesIv { get; private set; } = DefaultAesIv;

    /// <summary>The 36 characters whose positions the file-name scrambling maps from.</summary>
    public string rdworda { get; private set; } = "abcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>The same 36 characters in the program's own order; rotated, it is the scrambling's target.</summary>
    public string rdword { get; private set; } = "q7w3e9r1t5y0u2i8o4p6asdfghjklzxcvbnm";

    /// <summary>The four characters that stand for "0" in a scrambled address.</summary>
    public char[] zeroEnc { get; private set; } = DefaultZeroEnc();

    /// <summary>Each plain character of an address and the four characters that stand for it.</summary>
    public IReadOnlyDictionary<char, char[]> secretEnc { get; private set; } = DefaultSecretEnc();

    /// <summary>The developers' collector address in its scrambled form; empty when the build sends none.</summary>
    public string collectorUrl { get; private set; } = "";

    /// <summary>The error-report service ("/errorLogReport.php"); empty when the build reports nowhere.</summary>
    public string errorReportUrl { get; private set; } = "";

    /// <summary>The start-up event tracking ("/oper/buried.php?queryAction=Buried"); empty when the build tracks nothing.</summary>
    public string trackingUrl { get; private set; } = "";

    /// <summary>The log-file upload endpoint of the developers' network.</summary>
    public string logUploadUrl { get; private set; } = "http://127.0.0.1/control/log_upload_download/upload_log_file.php";

    /// <summary>The client's private RSA key for the game-server handshake: base64 of PKCS#8 DER; empty in a build without one.</summary>
    public string rsaClientPrivateKey { get; private set; } = "";

    /// <summary>The game server's public RSA key: base64 of an X.509 SubjectPublicKeyInfo; empty in a build without one.</summary>
    public string rsaServerPublicKey { get; private set; } = "";

    /// <summary>
    /// The public key that signs downloaded code (the Lua script list and method patches): base64 of an X.509
    /// SubjectPublicKeyInfo of an ECDSA P-256 key; empty in a build without one, which then refuses both.
    /// </summary>
    public string patchPublicKey { get; private set; } = "";

    /// <summary>The game server the sample scripts connect to: "tcp://host:port" or "enet://host:port"; empty for none.</summary>
    public string gameServer { get; private set; } = "";

    /// <summary>The host of <see cref="gameServer"/>; empty when there is none.</summary>
    public string gameServerHost => Uri.TryCreate(gameServer, UriKind.Absolute, out var u) ? u.Host : "";

    /// <summary>The port of <see cref="gameServer"/>; 0 when there is none.</summary>
    public int gameServerPort => Uri.TryCreate(gameServer, UriKind.Absolute, out var u) && u.Port > 0 ? u.Port : 0;

    /// <summary>Whether <see cref="gameServer"/> names the TCP transport (else reliable UDP).</summary>
    public bool gameServerTcp => gameServer.StartsWith("tcp:", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether the developers' debug console listens (on the loopback address); off in a shipped build.</summary>
    public bool debugSocket { get; private set; }

    /// <summary>The build flags that mark a client of the internal test servers.</summary>
    public string[] debugServerFlags { get; private set; } = ["inside_test", "inside_dev"];

    /// <summary>The access code of the boot loader's hidden channel panel: its arrow presses as the digits 1 to 4.</summary>
    public string cheatPassword { get; private set; } = "3414323143";

    /// <summary>The public addresses of devices allowed to open the hidden channel panel; none in a shipped build.</summary>
    public string[] cheatWhiteList { get; private set; } = [];

    /// <summary>The settings of the running package, read on first use (and again for another package folder).</summary>
    public static PackageSettings current
    {
        get
        {
            var path = Path.Combine(App.streamingAssetsPath, FileName);
            if (_current is null || _currentPath != path)
            {
                _current = Load(path);
                _currentPath = path;
                if (_server is not null) _current.PointAt(_server);
            }
            return _current;
        }
    }

    /// <summary>
    /// Points every address of the settings at another server (scheme, host and port replaced, path and query
    /// kept), as the command line's server option asks; null returns to the addresses of the file.
    /// </summary>
    public static void UseServer(Uri? server)
    {
        _server = server;
        _current = null;
    }

    /// <summary>An address of a built-in boot file, pointed at the command line's server when one was given.</summary>
    public static string OnCurrentServer(string address) => _server is null ? address : OnServer(address, _server);

    void PointAt(Uri server)
    {
        errorReportUrl = OnServer(errorReportUrl, server);
        trackingUrl = OnServer(trackingUrl, server);
        logUploadUrl = OnServer(logUploadUrl, server);
        gameServer = OnServer(gameServer, server, keepScheme: true);
    }

    /// <summary>The address on <paramref name="server"/>'s host and port; the game server keeps its transport scheme.</summary>
    static string OnServer(string address, Uri server, bool keepScheme = false)
    {
        if (address.Length == 0 || !Uri.TryCreate(address, UriKind.Absolute, out var old)) return address;
        return new UriBuilder(old) { Scheme = keepScheme ? old.Scheme : server.Scheme, Host = server.Host, Port = server.Port }.Uri.ToString();
    }

    /// <summary>Reads a settings file; whatever is absent or malformed keeps its default, with a log line naming the key.</summary>
    public static PackageSettings Load(string path)
    {
        var settings = new PackageSettings();
        if (!File.Exists(path)) return settings;
        JsonObject? root;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            root = ToNode(doc.RootElement, path, "") as JsonObject;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"package settings {path} unreadable ({e.GetType().Name}); using the defaults");
            return settings;
        }
        if (root is null)
        {
            Log.Error($"package settings {path} is not a JSON object; using the defaults");
            return settings;
        }
        settings.Apply(root);
        return settings;
    }

    /// <summary>The element as a node; a key given twice in one object is logged and its last value counts.</summary>
    static JsonNode? ToNode(JsonElement element, string path, string where)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var member in element.EnumerateObject())
                {
                    var name = where.Length == 0 ? member.Name : where + "." + member.Name;
                    if (obj.ContainsKey(member.Name))
                    {
                        Log.Error($"package settings {path}: key \"{name}\" is given twice; the last one counts");
                        obj.Remove(member.Name);
                    }
                    obj[member.Name] = ToNode(member.Value, path, name);
                }
                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                int i = 0;
                foreach (var item in element.EnumerateArray()) array.Add(ToNode(item, path, $"{where}[{i++}]"));
                return array;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(element.Clone());
        }
    }

    void Apply(JsonObject root)
    {
        aesKey = Text(root, "aesKey", aesKey, v => v.Length is 16 or 24 or 32);
        aesIv = Text(root, "aesIv", aesIv, v => v.Length == 16);
        rdworda = Text(root, "rdworda", rdworda, v => v.Length == 36);
        rdword = Text(root, "rdword", rdword, v => v.Length == 36);
        collectorUrl = Text(root, "collectorUrl", collectorUrl, _ => true);
        errorReportUrl = Text(root, "errorReportUrl", errorReportUrl, _ => true);
        trackingUrl = Text(root, "trackingUrl", trackingUrl, _ => true);
        logUploadUrl = Text(root, "logUploadUrl", logUploadUrl, _ => true);
        debugSocket = Flag(root, "debugSocket", debugSocket);
        rsaClientPrivateKey = Text(root, "rsaClientPrivateKey", rsaClientPrivateKey, _ => true);
        rsaServerPublicKey = Text(root, "rsaServerPublicKey", rsaServerPublicKey, _ => true);
        patchPublicKey = Text(root, "patchPublicKey", patchPublicKey, _ => true);
        gameServer = Text(root, "gameServer", gameServer, v => v.Length == 0 || Uri.TryCreate(v, UriKind.Absolute, out _));
        cheatPassword = Text(root, "cheatPassword", cheatPassword, v => v.Length > 0 && v.All(c => c is >= '1' and <= '4'));
        if (root["cheatWhiteList"] is JsonArray allowed)
        {
            var list = allowed.Select(f => f is JsonValue v && v.TryGetValue(out string? s) ? s : null).ToArray();
            if (list.All(s => s is not null)) cheatWhiteList = list!;
            else Log.Error("package settings: \"cheatWhiteList\" must be a list of texts; using the default");
        }
        var zero = Text(root, "zeroEnc", "", v => v.Length == 4);
        if (zero.Length == 4) zeroEnc = zero.ToCharArray();
        if (root["debugServerFlags"] is JsonArray flags)
        {
            var list = flags.Select(f => f is JsonValue v && v.TryGetValue(out string? s) ? s : null).ToArray();
            if (list.All(s => s is not null)) debugServerFlags = list!;
            else Log.Error("package settings: \"debugServerFlags\" must be a list of texts; using the default");
        }
        if (root["secretEnc"] is JsonObject table) ApplySecretEnc(table);
        else if (root.ContainsKey("secretEnc")) Log.Error("package settings: \"secretEnc\" must be an object; using the default");
    }

    void ApplySecretEnc(JsonObject table)
    {
        var map = new Dictionary<char, char[]>();
        foreach (var (key, node) in table)
        {
            if (key.Length != 1 || node is not JsonValue v || !v.TryGetValue(out string? subs) || subs.Length != 4)
            {
                Log.Error("package settings: \"secretEnc\" entries map one character to four; using the default");
                return;
            }
            map[key[0]] = subs.ToCharArray();
        }
        secretEnc = map;
    }

    static string Text(JsonObject root, string key, string fallback, Func<string, bool> valid)
    {
        if (!root.TryGetPropertyValue(key, out var node)) return fallback;
        if (node is JsonValue v && v.TryGetValue(out string? s) && valid(s)) return s;
        Log.Error($"package settings: \"{key}\" has the wrong form; using the default");
        return fallback;
    }

    static bool Flag(JsonObject root, string key, bool fallback)
    {
        if (!root.TryGetPropertyValue(key, out var node)) return fallback;
        if (node is JsonValue v && v.TryGetValue(out bool b)) return b;
        Log.Error($"package settings: \"{key}\" must be true or false; using the default");
        return fallback;
    }

    // The shipped tables draw the substitutes from Latin Extended-A, which never occurs in a plain address.
    static char[] DefaultZeroEnc() => ['\u00C0', '\u00C1', '\u00C2', '\u00C3'];

    static Dictionary<char, char[]> DefaultSecretEnc()
    {
        var map = new Dictionary<char, char[]>();
        for (int i = 0; i < ScramblePlainChars.Length; i++)
        {
            var subs = new char[4];
            for (int k = 0; k < 4; k++) subs[k] = (char)(0x0100 + i * 4 + k);
            map[ScramblePlainChars[i]] = subs;
        }
        return map;
    }

    /// <summary>Forgets the settings read so far, so the next use reads the file again.</summary>
    internal static void Reset()
    {
        _current = null;
        _currentPath = null;
        _server = null;
    }
}
