using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

/// <summary>
/// Forwards every main-thread log message (text, stack trace, type) to a developer's log host over one TCP
/// connection, as text lines: "CMD_START {platform}" once per connection, then "CMD_LOG {json}" per message with
/// Base64 values. Messages wait in a queue, oldest first and at most <see cref="MaxQueued"/> (the oldest are dropped
/// beyond it, with one warning), while the client connects or sends; an item leaves the queue only when every byte of
/// its line was sent, so a failed or partial send is sent again whole or finished. After the connection is lost the
/// next message reconnects, no sooner than <see cref="retryDelayMs"/> after the last attempt. The host must be an IPv4
/// literal; anything else is refused once at <see cref="Start"/>. The lines are plain text without authentication:
/// only development builds start it, on request. Only writes, never reads.
/// </summary>
public sealed class RemoteLog
{
    public const int MaxQueued = 1000;
    public const string ErrorPrefix = "RemoteLog网络错误：";
    public const string ClosedWarning = "RemoteLog网络连接已经断开。";

    static RemoteLog s_instance = new();

    public static RemoteLog Instance => s_instance;

    /// <summary>One log message waiting to be sent.</summary>
    public readonly record struct LogItem(string log, string stack, LogType type)
    {
        /// <summary>The names of the log types on the wire.</summary>
        public static string TypeName(LogType type) => type switch
        {
            LogType.Error => "Error",
            LogType.Assert => "Assert",
            LogType.Warning => "Warning",
            LogType.Exception => "Exception",
            _ => "Log",
        };

        /// <summary>{"log":…,"stack":…,"type":…}, each value the Base64 of its UTF-8 text, no white space.</summary>
        public string ToJsonString()
        {
            var text = new StringBuilder(16 + (log.Length + stack.Length) * 2);
            text.Append('{');
            text.Append("\"log\":").Append('"').Append(Base64(log)).Append("\",");
            text.Append("\"stack\":").Append('"').Append(Base64(stack)).Append("\",");
            text.Append("\"type\":").Append('"').Append(Base64(TypeName(type))).Append('"');
            text.Append('}');
            return text.ToString();
        }

        static string Base64(string? s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s ?? ""));
    }

    readonly List<LogItem> m_logList = new();
    string m_app = "";
    Socket? m_socket;
    int m_connect;  // 0 disconnected, 1 connected, 2 connecting
    int m_sending;  // 1 while a line is being sent
    string m_host = "";
    int m_port;
    bool m_started, m_refused, m_overflowWarned, m_startSent;
    long m_lastAttempt = long.MinValue / 2;

    /// <summary>The least time between two connection attempts; shorter in tests.</summary>
    internal int retryDelayMs = 1000;

    internal RemoteLog() { }

    /// <summary>A fresh client for the next run (tests); the old one is stopped.</summary>
    internal static void Reset()
    {
        s_instance.Stop();
        s_instance = new RemoteLog();
    }

    public int connectState => Volatile.Read(ref m_connect);

    public int queuedCount
    {
        get { lock (m_logList) return m_logList.Count; }
    }

    /// <summary>The engine's platform name without its "Player" suffix ("Linux").</summary>
    public static string PlatformName()
    {
        var name = App.platform.ToString();
        return name.EndsWith("Player", StringComparison.Ordinal) ? name[..^"Player".Length] : name;
    }

    /// <summary>The client's "--remote-log": starts the client in development builds; elsewhere it warns and sends nothing.</summary>
    public static void StartInDevelopmentBuild(string host, int port)
    {
        if (!App.isDevelopmentBuild)
        {
            Log.Warning("RemoteLog: --remote-log works in development builds only (--dev); the log stays here");
            return;
        }
        Instance.Start(host, port);
    }

    /// <summary>Configures, connects and subscribes to the main-thread log; a host that is not an IPv4 literal is refused with one warning.</summary>
    public void Start(string host, int port)
    {
        if (m_started || m_refused) return;
        if (!IPAddress.TryParse(host, out var address) || address.AddressFamily != AddressFamily.InterNetwork || port is <= 0 or > 65535)
        {
            m_refused = true;
            Log.Warning($"{ErrorPrefix}\"{host}:{port}\" is not an IPv4 address and port; the remote log stays off");
            return;
        }
        if (!IPAddress.IsLoopback(address))
            Log.Warning($"RemoteLog: sending the log in plain text to {host}:{port}, outside this machine");
        m_started = true;
        m_connect = 0;
        m_sending = 0;
        m_host = host;
        m_port = port;
        m_app = PlatformName();
        ConnectHost();
        Log.MainThreadMessageReceived += EngineLogHandler;
    }

    /// <summary>Unsubscribes and closes the connection; queued items are dropped.</summary>
    internal void Stop()
    {
        if (!m_started) return;
        m_started = false;
        Log.MainThreadMessageReceived -= EngineLogHandler;
        Disconnect();
        lock (m_logList) m_logList.Clear();
    }

    /// <summary>Starts a connection attempt unless one is made or under way, or the last began too recently.</summary>
    public void ConnectHost()
    {
        long now = Environment.TickCount64;
        if (now - Interlocked.Read(ref m_lastAttempt) < retryDelayMs) return;
        if (Interlocked.CompareExchange(ref m_connect, 2, 0) != 0) return;
        Interlocked.Exchange(ref m_lastAttempt, now);
        try
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            m_socket = socket;
            var connecting = socket.ConnectAsync(new IPEndPoint(IPAddress.Parse(m_host), m_port));
            connecting.ContinueWith(t => ConnectCallback(socket, t), TaskScheduler.Default);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            Interlocked.Exchange(ref m_connect, 0);
            Log.Warning(ErrorPrefix + e.Message);
        }
    }

    void ConnectCallback(Socket socket, Task connecting)
    {
        if (connecting.Exception is { } failed)
        {
            socket.Dispose();
            if (ReferenceEquals(m_socket, socket)) m_socket = null;
            Interlocked.Exchange(ref m_connect, 0);
            Log.Warning(ErrorPrefix + failed.InnerException?.Message);
            return;
        }
        lock (m_logList) m_startSent = false;
        Interlocked.Exchange(ref m_connect, 1);
        Pump();
    }

    /// <summary>Hands one main-thread log message to the queue and starts sending when nothing is under way.</summary>
    public void EngineLogHandler(string condition, string stackTrace, LogType type)
    {
        bool dropped = false;
        lock (m_logList)
        {
            m_logList.Add(new LogItem(condition ?? "", stackTrace ?? "", type));
            if (m_logList.Count > MaxQueued)
            {
                // The item being sent (first, while sending) stays; the oldest behind it goes.
                m_logList.RemoveAt(Volatile.Read(ref m_sending) == 1 && m_logList.Count > 1 ? 1 : 0);
                dropped = !m_overflowWarned;
                m_overflowWarned = true;
            }
            else if (m_logList.Count < MaxQueued / 2) m_overflowWarned = false;
        }
        if (dropped) Log.Warning($"RemoteLog: more than {MaxQueued} messages wait for the log host; the oldest are dropped");
        if (Volatile.Read(ref m_connect) == 0) ConnectHost();
        else Pump();
    }

    // Starts sending the next line when connected and no send is under way.
    void Pump()
    {
        if (Volatile.Read(ref m_connect) != 1 || Interlocked.CompareExchange(ref m_sending, 1, 0) != 0) return;
        SendNext();
    }

    void SendNext()
    {
        string line;
        lock (m_logList)
        {
            if (!m_startSent) line = string.Format("CMD_START {0}\r\n", m_app);
            else if (m_logList.Count > 0) line = string.Format("CMD_LOG {0}\r\n", m_logList[0].ToJsonString());
            else
            {
                Interlocked.Exchange(ref m_sending, 0);
                return;
            }
        }
        if (!SendLog(line)) Interlocked.Exchange(ref m_sending, 0);
    }

    /// <summary>Begins sending one line of text; false when not connected or the send could not begin.</summary>
    public bool SendLog(string message)
    {
        var socket = m_socket;
        if (Volatile.Read(ref m_connect) != 1 || socket is null || message.Length == 0) return false;
        var bytes = Encoding.UTF8.GetBytes(message);
        SendFrom(socket, bytes, 0);
        return true;
    }

    /// <summary>Begins sending one log item as a command line.</summary>
    public bool SendLog(LogItem item) => SendLog(string.Format("CMD_LOG {0}\r\n", item.ToJsonString()));

    void SendFrom(Socket socket, byte[] bytes, int offset)
    {
        try
        {
            socket.SendAsync(bytes.AsMemory(offset), SocketFlags.None).AsTask()
                .ContinueWith(t => SendCallback(socket, bytes, offset, t), TaskScheduler.Default);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            SendFailed(socket, ErrorPrefix + e.Message);
        }
    }

    // A send finished: the rest of a partial send goes next; a whole line takes its item off the queue.
    void SendCallback(Socket socket, byte[] bytes, int offset, Task<int> sending)
    {
        if (sending.Exception is { } failed)
        {
            SendFailed(socket, ErrorPrefix + failed.InnerException?.Message);
            return;
        }
        int sent = sending.Result;
        if (sent <= 0)
        {
            SendFailed(socket, ClosedWarning);
            return;
        }
        if (offset + sent < bytes.Length)
        {
            SendFrom(socket, bytes, offset + sent);
            return;
        }
        lock (m_logList)
        {
            if (!m_startSent) m_startSent = true;
            else if (m_logList.Count > 0) m_logList.RemoveAt(0);
        }
        SendNext();
    }

    // Closes the connection the failed send was on, unless a newer one has replaced it already.
    void SendFailed(Socket socket, string warning)
    {
        if (ReferenceEquals(Volatile.Read(ref m_socket), socket)) Disconnect();
        else socket.Dispose();
        Interlocked.Exchange(ref m_sending, 0);
        Log.Warning(warning);
    }

    /// <summary>Closes the connection; the next message connects again.</summary>
    public void Disconnect()
    {
        var socket = Interlocked.Exchange(ref m_socket, null);
        if (socket is not null)
        {
            try { socket.Shutdown(SocketShutdown.Both); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            socket.Dispose();
        }
        Interlocked.Exchange(ref m_connect, 0);
    }
}
