using Engine;
using Game.Tests.Core;
using TQ.Core;
using TQ.Network;
using TQ.Utility;
using TQ;

namespace Game.Tests.Net;

/// <summary>A network manager on the manager object, its keys from a package settings file, a hand-fed transport.</summary>
public abstract class NetworkFixture : FrameworkFixture
{
    protected readonly NetworkManager Manager;
    protected readonly HandFedConnection Wire = new();
    protected readonly CapturedLog Log = new();
    protected readonly List<IMessage> Heard = new();

    /// <summary>Each payload's command code and body, copied while its message was delivered (the pointer is valid only then).</summary>
    protected readonly List<(int code, byte[] body)> Received = new();

    protected NetworkFixture()
    {
        PackageSettings.Reset();
        Directory.CreateDirectory(global::Engine.App.streamingAssetsPath);
        File.WriteAllText(Path.Combine(global::Engine.App.streamingAssetsPath, PackageSettings.FileName),
            $$"""{ "rsaClientPrivateKey": "{{TestKeys.ClientPrivate}}", "rsaServerPublicKey": "{{TestKeys.ServerPublic}}" }""");
        Facade.instance ??= new AppFacade();
        Manager = GameManagerObject.AddComponent<NetworkManager>();
        Manager.connectionFactory = (_, _) => Wire;
        Listener.On(new GameObject("listener"), NetworkManager.NET_CONNECTED, NetworkManager.NET_DISCONNECTED, NetworkManager.NET_SERVER_DATA)
            .React = (_, m) =>
            {
                Heard.Add(m);
                if (m is Message { name: NetworkManager.NET_SERVER_DATA } data)
                {
                    var body = new byte[data.bodySize];
                    if (body.Length > 0) System.Runtime.InteropServices.Marshal.Copy(data.pbody, body, 0, body.Length);
                    Received.Add((data.cmdId, body));
                }
            };
    }

    public override void Dispose()
    {
        Log.Dispose();
        PackageSettings.Reset();
        base.Dispose();
    }

    protected static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));
}
