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

    /// <summary>A copy of the built client's package folder at <paramref name="to"/>, for a test that changes its files.</summary>
    public static string CopyPackage(string to) => CopyFolder(Path.Combine(Path.GetDirectoryName(ClientDll())!, "package"), to);

    /// <summary>A copy of every file under <paramref name="from"/> at <paramref name="to"/>.</summary>
    public static string CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>The draw benchmark's own output, in the configuration these tests were built in.</summary>
    public static string DrawBenchDll() => ProjectDll(Path.Combine("bench", "DrawBench"), "DrawBench");

    /// <summary>The bundle builder's own output, in the configuration these tests were built in.</summary>
    public static string BundleBuilderDll() => ProjectDll(Path.Combine("tools", "BundleBuilder"), "BundleBuilder");

    static string ProjectDll(string project, string name)
    {
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        var dll = Path.Combine(RepositoryRoot(), project, "bin", configuration, "net10.0", name + ".dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException($"build {name} first", dll);
    }

    const int SlowMachineFactor = 2;

    /// <summary>The slowest frame rate a loaded machine may give a window run (software rendering, other clients beside it).</summary>
    const double SlowestFramesPerSecond = 2;

    /// <summary>
    /// A run ends by its frame count; the wall-clock limit only catches a stuck client, so it allows the run's frames
    /// at the slowest rate a loaded machine gives, and at least twice the test's own estimate.
    /// </summary>
    internal static TimeSpan HangGuard(TimeSpan estimate, string[] args)
    {
        int at = Array.IndexOf(args, "--frames");
        var guard = estimate * SlowMachineFactor;
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var frames))
        {
            var byFrames = TimeSpan.FromSeconds(frames / SlowestFramesPerSecond + 120);
            if (byFrames > guard) guard = byFrames;
        }
        return guard;
    }

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, new Dictionary<string, string?>(), args);

    /// <summary>
    /// How many client windows run at once: the end-to-end classes run side by side, and a window drawn by software
    /// takes several cores, so a quarter of them each (at least one) keeps every client at a usable frame rate.
    /// </summary>
    static readonly SemaphoreSlim Windows = new(Math.Max(1, Environment.ProcessorCount / 4));

    /// <summary>Runs the client until <paramref name="kill"/> holds (polled every 100 ms), then kills it as a crash would.</summary>
    public static string RunAndKill(TimeSpan timeout, Func<bool> kill, params string[] args)
    {
        bool window = !args.Contains("--headless");
        if (window) Windows.Wait();
        try { return RunAndKillNow(timeout, kill, args); }
        finally { if (window) Windows.Release(); }
    }

    static string RunAndKillNow(TimeSpan timeout, Func<bool> kill, string[] args)
    {
        var (started, output) = Start(ClientDll(), new Dictionary<string, string?>(), args);
        using var process = started;
        timeout = HangGuard(timeout, args);
        var end = DateTime.UtcNow + timeout;
        while (!kill())
        {
            if (process.HasExited) throw new InvalidOperationException("the client ended before it was to be killed:\n" + output);
            if (DateTime.UtcNow > end)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                string text;
                lock (output) text = output.ToString();
                throw new TimeoutException($"the moment to kill the client never came within {timeout}; {LastLine(text)}\n{text}");
            }
            Thread.Sleep(100);
        }
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        lock (output) return output.ToString();
    }

    /// <summary>Runs the client with some variables of its environment changed (a null value removes the variable).</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunDll(ClientDll(), timeout, environment, args);

    /// <summary>Runs another program of the repository (by its built dll) the same way.</summary>
    public static Result RunDll(string dll, TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        bool window = !args.Contains("--headless");
        if (window) Windows.Wait();
        try { return RunNow(dll, timeout, environment, args); }
        finally { if (window) Windows.Release(); }
    }

    /// <summary>Starts a program of the repository by its dll, collecting what it writes to either stream.</summary>
    static (Process process, StringBuilder output) Start(string dll, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment)
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return (process, output);
    }

    static Result RunNow(string dll, TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        var (started, output) = Start(dll, environment, args);
        using var process = started;
        timeout = HangGuard(timeout, args);
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            string text;
            lock (output) text = output.ToString();
            throw new TimeoutException($"{Path.GetFileNameWithoutExtension(dll)} did not exit within {timeout}; {LastLine(text)}\n{text}");
        }
        process.WaitForExit();
        lock (output) return new Result(process.ExitCode, output.ToString());
    }

    /// <summary>Names the last line a run reached, for a run ended by its hang guard (what it waited for comes after it).</summary>
    internal static string LastLine(string output) =>
        $"the last line it reached: \"{output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "(nothing)"}\"";
}
