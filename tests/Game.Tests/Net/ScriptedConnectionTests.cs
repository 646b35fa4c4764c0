using System.Net;
using System.Net.Sockets;
using System.Runtime.ExceptionServices;
using Engine;
using Game.Tests.Core;
using TQ;
using TQ.Core;
using TQ.Mgr;

namespace Game.Tests.Net;

/// <summary>
/// Lua handlers that close, reconnect and change server while real loopback servers flood the TCP transport: the
/// frame loop runs on its own thread under a watchdog, so a deadlock fails the test instead of hanging it.
/// </summary>
public sealed class ScriptedConnectionTests
{
    /// <summary>A loopback game server: every accepted session runs <see cref="Serve"/> on its own thread.</summary>
    sealed class LoopbackServer : IDisposable
    {
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        readonly Action<Socket> _serve;
        readonly List<Socket> _sessions = new();
        int _accepted;

        public LoopbackServer(Action<Socket> serve)
        {
            _serve = serve;
            _listener.Start();
            new Thread(Accept) { IsBackground = true, Name = "loopback game server" }.Start();
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
        public int Accepted => Volatile.Read(ref _accepted);

        void Accept()
        {
            while (true)
            {
                Socket session;
                try { session = _listener.AcceptSocket(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                Interlocked.Increment(ref _accepted);
                lock (_sessions) _sessions.Add(session);
                new Thread(() =>
                {
                    try { _serve(session); }
                    catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
                }) { IsBackground = true }.Start();
            }
        }

        public void Dispose()
        {
            _listener.Stop();
            lock (_sessions) foreach (var s in _sessions) s.Dispose();
        }
    }

    /// <summary>Plain frames (flag 0) with <paramref name="code"/> and an 8-byte body, <paramref name="count"/> of them back to back.</summary>
    static byte[] Frames(int code, int count)
    {
        const int length = 7 + 4 + 8;
        var bytes = new byte[length * count];
        for (int i = 0; i < count; i++)
        {
            var frame = bytes.AsSpan(i * length, length);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(frame, length);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(frame[7..], code);
        }
        return bytes;
    }

    /// <summary>The game's manager object with the Lua host and the network manager on real transports.</summary>
    sealed class ScriptedWorld : FrameworkFixture
    {
        public ScriptedWorld()
        {
            AddLuaHost();
            App.AddManager(typeof(TQ.Network.NetworkManager), null);
            LuaResManager.SignLuaScriptAsInited(null);
        }

        public void Step() => Engine.Step();

        public object? Lua(string expression) => AppFacade.luaManager!.DoString("return " + expression)![0];

        public void Run(string chunk) => AppFacade.luaManager!.DoString(chunk);
    }

    const string Script = """
        AppFacade.instance:RegisterLuaCommand({ "NET_CONNECTED", "NET_DISCONNECTED", "NET_SERVER_DATA" })
        local m = FrameworkFacade.netManager
        stats = { connected = 0, disconnected = 0, connects = 0, floodConnects = 0, kickSessions = 0, refused = 0,
                  stale = 0, wrong = 0, payloads = 0, cycles = 0 }
        done = false
        local awaiting, on, count = false, nil, 0

        local function connect(port, server)
          awaiting, on = true, server
          if server ~= "refused" then stats.connects = stats.connects + 1 end
          if server == "flood" then stats.floodConnects = stats.floodConnects + 1 end
          m:ConnectServer("127.0.0.1", port, true)
        end

        function tq.onMessageOld(name, body)
          if name == "NET_CONNECTED" then
            stats.connected = stats.connected + 1
            awaiting = false
          elseif name == "NET_DISCONNECTED" then
            stats.disconnected = stats.disconnected + 1
            if on == "kick" then
              -- kicked: straight back, to a server that is gone (the connect fails at once, inside this handler)
              stats.refused = stats.refused + 1
              connect(refusedPort, "refused")
            else
              connect(floodPort, "flood")
            end
          end
        end

        function tq.onMessageNew(name, pbody, size, code)
          stats.payloads = stats.payloads + 1
          if awaiting or done then stats.stale = stats.stale + 1 return end
          if (code == 1) ~= (on == "flood") then stats.wrong = stats.wrong + 1 end
          if code ~= 1 then return end
          count = count + 1
          if count == 300 then
            connect(floodPort, "flood")               -- reconnect: replaced without a close first
          elseif count == 600 then
            count = 0
            stats.cycles = stats.cycles + 1
            m:ClosePeer()
            if stats.cycles == cycles then done = true return end
            stats.kickSessions = stats.kickSessions + 1
            connect(kickPort, "kick")                 -- change server
          end
        end

        function start() connect(floodPort, "flood") end
        """;

    [Fact]
    public void HandlersThatCloseReconnectAndChangeServer_UnderAFlood_KeepTheFrameLoopRunning_AndSeeEachEventOnce()
    {
        const int cycles = 6;
        var flood = Frames(1, 512);
        using var floodServer = new LoopbackServer(s => { while (true) s.Send(flood); });
        var kick = Frames(2, 50);
        using var kickServer = new LoopbackServer(s =>
        {
            s.Send(kick);
            s.Shutdown(SocketShutdown.Both);
            s.Dispose();
        });
        var gone = new TcpListener(IPAddress.Loopback, 0);
        gone.Start();
        int refusedPort = ((IPEndPoint)gone.LocalEndpoint).Port;
        gone.Stop();

        int frames = 0;
        long longestFrameMs = 0;
        Exception? failure = null;
        Dictionary<string, long>? stats = null;
        List<string>? exceptions = null;
        var loop = new Thread(() =>
        {
            try
            {
                using var log = new CapturedLog();
                using var world = new ScriptedWorld();
                world.Run(Script);
                world.Run($"floodPort, kickPort, refusedPort, cycles = {floodServer.Port}, {kickServer.Port}, {refusedPort}, {cycles}");
                world.Run("start()");
                var deadline = DateTime.UtcNow.AddSeconds(60);
                var watch = System.Diagnostics.Stopwatch.StartNew();
                while (!(bool)world.Lua("done")!)
                {
                    if (DateTime.UtcNow > deadline) throw new TimeoutException("the script's cycles did not finish: " + world.Lua("stats.cycles"));
                    long before = watch.ElapsedMilliseconds;
                    world.Step();
                    longestFrameMs = Math.Max(longestFrameMs, watch.ElapsedMilliseconds - before);
                    Volatile.Write(ref frames, frames + 1);
                    Thread.Sleep(2);
                }
                // A while longer: whatever the closed connections still had must not arrive.
                for (int i = 0; i < 20; i++)
                {
                    world.Step();
                    Thread.Sleep(5);
                }
                stats = new();
                foreach (var key in new[] { "connected", "disconnected", "connects", "floodConnects", "kickSessions", "refused", "stale", "wrong", "payloads" })
                    stats[key] = Convert.ToInt64(world.Lua("stats." + key));
                exceptions = log.Texts(LogType.Exception).ToList();
            }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "frame loop" };
        loop.Start();

        Assert.True(loop.Join(TimeSpan.FromSeconds(90)), $"the frame loop stopped after {Volatile.Read(ref frames)} frames");
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
        Assert.Empty(exceptions!);
        Assert.True(longestFrameMs < 3000, $"a frame took {longestFrameMs} ms");
        Assert.Equal(0, stats!["stale"]);
        Assert.Equal(0, stats["wrong"]);
        Assert.True(stats["payloads"] >= cycles * 600);
        // Every connect to a live server is seen connected once; every kick and every refused connect once as a disconnection.
        // The first connect, a reconnect each cycle, and between cycles the kick server and the way back.
        Assert.Equal(1 + cycles + 2 * (cycles - 1), stats["connects"]);
        Assert.Equal(stats["connects"], stats["connected"]);
        Assert.Equal(cycles - 1, stats["kickSessions"]);
        Assert.Equal(cycles - 1, stats["refused"]);
        Assert.Equal(stats["kickSessions"] + stats["refused"], stats["disconnected"]);
        Assert.Equal(stats["floodConnects"], floodServer.Accepted);
        Assert.Equal(stats["kickSessions"], kickServer.Accepted);
    }
}
