using System.Text;
using BenchmarkDotNet.Attributes;
using Game.util;

namespace Bench;

/// <summary>Building a label text ("HP 1234/5678 Lv 56") with the program's builders against the platform's, allocations counted.</summary>
[MemoryDiagnoser]
public class TextBuildingBench
{
    readonly SpeedString _speed = new(64);
    readonly StringBuilder _builder = new(64);
    int _hp = 1234, _max = 5678, _level = 56;

    [Benchmark(Baseline = true)]
    public string StringFormat() => string.Format("HP {0}/{1} Lv {2}", _hp, _max, _level);

    [Benchmark]
    public string PlatformStringBuilder()
    {
        _builder.Clear();
        _builder.Append("HP ").Append(_hp).Append('/').Append(_max).Append(" Lv ").Append(_level);
        return _builder.ToString();
    }

    /// <summary>Digits written without a string per number; the text stays in the builder, as labels read it.</summary>
    [Benchmark]
    public int SpeedStringAppend()
    {
        _speed.Clear();
        _speed.Append("HP ");
        _speed.Append(_hp);
        _speed.Append("/");
        _speed.Append(_max);
        _speed.Append(" Lv ");
        _speed.Append(_level);
        return _speed.string_builder.Length;
    }

    [Benchmark]
    public string SharedBuilder()
    {
        CSStringBuilder.Clear();
        CSStringBuilder.Append("HP ", _hp.ToString(), "/", _max.ToString(), " Lv ", _level.ToString());
        return CSStringBuilder.ToString();
    }
}
