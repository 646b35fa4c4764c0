using BenchmarkDotNet.Attributes;
using Game.util;

namespace Bench;

/// <summary>
/// The sensitive-word filter over texts of a growing length: a chat line, and runs of blanks (the symbols that
/// matching skips) that once cost a walk to the end of the text from every position. The time should grow with the
/// length, not its square.
/// </summary>
[MemoryDiagnoser]
public class WordFilterBench
{
    [Params(200, 20000)]
    public int Length;

    FilterHelper _filter = null!;
    string _blanks = null!;
    string _chat = null!;

    [GlobalSetup]
    public void Setup()
    {
        _filter = new FilterHelper();
        _filter.InitDictionary(Enumerable.Range(0, 2000).Select(i => "word" + i.ToString("x")).Append("坏蛋").ToArray());
        _blanks = new string(' ', Length);
        var line = "你是坏 蛋吗 call me at 13812345678, word1f is fine ";
        _chat = string.Concat(Enumerable.Repeat(line, Length / line.Length + 1))[..Length];
    }

    [Benchmark]
    public string Blanks() => _filter.FilterWithChar(_blanks, '*', 6, null);

    [Benchmark]
    public string Chat() => _filter.FilterWithStr(_chat, "**", 6, "[num]");
}
