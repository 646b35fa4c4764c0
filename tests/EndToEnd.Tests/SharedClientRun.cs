using DevServer;

namespace EndToEnd.Tests;

/// <summary>
/// One client run against its own dev server that several test classes read: the client boots once, plays the keys
/// and taps of every check in the order their log lines come, and writes each check's screenshots into one folder.
/// A check that needs its own data folder, package, server set-up or window size, or whose keys would change what
/// another check looks at, keeps a run of its own.
/// </summary>
/// <remarks>The folder stays after the run, as a single test's does, so a failing check's message can name its pictures.</remarks>
public abstract class SharedClientRun
{
    public ClientProcess.Result Result { get; }
    public string Dir { get; }

    public string Shot(string name) => Path.Combine(Dir, name + ".png");

    /// <summary>The data folder the run uses, made before the run so a check can put files into it first.</summary>
    public string Data => Path.Combine(Dir, "data");

    protected SharedClientRun(string folder, TimeSpan estimate, Func<SharedClientRun, string[]> arguments, Action<SharedClientRun>? prepare = null)
    {
        Dir = Directory.CreateTempSubdirectory(folder).FullName;
        Directory.CreateDirectory(Data);
        prepare?.Invoke(this);
        var server = new DevServerHost(new DevServerOptions { Port = 0 });
        try
        {
            server.Start();
            Result = ClientProcess.Run(estimate, ["--data", Data, "--server", server.HttpAddress.ToString(), .. arguments(this)]);
        }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }
}
