using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using TQ.Mgr;

namespace Bench;

/// <summary>
/// Folding a journal of 10,000 downloads into a ledger of 50,000 bundles: the ledger's line-by-line merge with its
/// renamed writes, against reading both files into a plain dictionary, merging and writing the result.
/// </summary>
[MemoryDiagnoser]
public class LedgerMergeBench
{
    string _root = "";
    string _main = "", _journal = "", _mainText = "", _journalText = "";

    sealed class Ledger : ResourcesSaveInfo;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "ledger-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        _main = Path.Combine(_root, "downloadResFile.json");
        _journal = Path.Combine(_root, "tmpDownloadResFile.json");
        var main = new Dictionary<string, ResFilesInfo>();
        for (int i = 0; i < 50_000; i++) main[$"bundles/group{i % 97}/asset{i}.bundle"] = new ResFilesInfo(Guid.NewGuid().ToString("N"), 1000 + i);
        _mainText = LedgerJson.Write(main);
        var journal = new StringBuilder();
        for (int i = 0; i < 10_000; i++)
            ResourcesSaveInfo.AppendJournalLine(journal, $"bundles/group{i % 97}/asset{i * 7}.bundle", new ResFilesInfo(Guid.NewGuid().ToString("N"), 5 + i));
        _journalText = journal.ToString();
    }

    [IterationSetup]
    public void Files()
    {
        File.WriteAllText(_main, _mainText);
        File.WriteAllText(_journal, _journalText);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, true);

    [Benchmark]
    public void LedgerMerge() => new Ledger { downloadFilePath = _main, tmpFilePath = _journal }.MergeDownloadResFile(true);

    [Benchmark(Baseline = true)]
    public void DictionaryMerge()
    {
        var main = JsonSerializer.Deserialize<Dictionary<string, Entry>>(File.ReadAllText(_main))!;
        var journal = File.ReadAllText(_journal);
        var entries = JsonSerializer.Deserialize<Dictionary<string, Entry>>("{" + journal[..^2] + "}")!;
        foreach (var (name, entry) in entries) main[name] = entry;
        File.WriteAllText(_main, JsonSerializer.Serialize(main));
        File.WriteAllText(_journal, "");
    }

    public sealed record Entry(string? md5, int size);
}
