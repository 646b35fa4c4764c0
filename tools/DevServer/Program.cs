using System.Runtime.InteropServices;
using DevServer;

DevServerOptions options;
try { options = DevServerOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(DevServerOptions.Usage);
    return 2;
}

await using var host = new DevServerHost(options);
try { host.Start(); }
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine($"cannot listen on 127.0.0.1:{options.Port}: {e.Message}");
    return 1;
}

var stopped = new TaskCompletionSource();
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stopped.TrySetResult(); });
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stopped.TrySetResult(); });
Console.WriteLine($"listening on {host.HttpAddress}");
Console.WriteLine($"game server on 127.0.0.1:{host.Http.Port} (TCP{(host.GameEnet is null ? "" : ", and reliable UDP on the same port number")})");
if (host.RemoteLog is { } remote) Console.WriteLine($"remote log on 127.0.0.1:{remote.Port}");
await stopped.Task;
return 0;
