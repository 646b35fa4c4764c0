using System.Diagnostics;
using System.Text;

namespace EndToEnd.Tests;

/// <summary>Starts the built client as its own process and collects what it logs.</summary>
public static class ClientProcess
{
    public sealed record Result(int ExitCode, string Output);

    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Client.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>The client's own output folder, in the configuration these tests were built in.</summary>
    public static string ClientDll()
    {
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        var dll = Path.Combine(RepositoryRoot(), "src", "Client", "bin", configuration, "net10.0", "Client.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("build the client first", dll);
    }

    /// <summary>The draw benchmark's own output folder, in the configuration these tests were built in.</summary>
    public static string DrawBenchDll()
    {
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        var dll = Path.Combine(RepositoryRoot(), "bench", "DrawBench", "bin", configuration, "net10.0", "DrawBench.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("build the draw benchmark first", dll);
    }

    const int SlowMachineFactor = 2;

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, new Dictionary<string, string?>(), args);

    /// <summary>Runs the client with some variables of its environment changed (a null value removes the variable).</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunDll(ClientDll(), timeout, environment, args);

    /// <summary>Runs another program of the repository (by its built dll) the same way.</summary>
    public static Result RunDll(string dll, TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment)
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // A run ends by its frame count; the limit only catches a stuck client, so it is generous on a slow machine
        // (software rendering under Xvfb, other tests sharing the processor).
        timeout *= SlowMachineFactor;
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileNameWithoutExtension(dll)} did not exit within {timeout}: {output}");
        }
        process.WaitForExit();
        lock (output) return new Result(process.ExitCode, output.ToString());
    }
}
