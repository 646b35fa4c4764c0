using System.Text.RegularExpressions;
using Engine;
using TQ.Utility;

namespace TQ.Profiler;

/// <summary>
/// One row of a load-profiler run: which bundles (a regular expression matched anywhere in the bundle path, at most
/// one second per match), of which kind, into which log file, with which pause between bundles.
/// </summary>
public class ProfilerData
{
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromSeconds(1);

    public string prefix = "";
    public string postfix = "";
    public string pattern = "";
    public RES_TYPE type;
    public string log = "";
    public int interval = 3000;
    public WaitSeconds? wait;
    public string name = "";
    public bool value = true;
    public bool press;
    public HashSet<string> prefixList = new();
    public HashSet<string> postfixList = new();

    Regex? _regex;
    string? _regexPattern;
    bool _badPattern;

    public bool IsMath(string value)
    {
        if (_regexPattern != pattern)
        {
            _regexPattern = pattern;
            _badPattern = false;
            try { _regex = new Regex(pattern, RegexOptions.None, MatchTimeout); }
            catch (ArgumentException e)
            {
                _regex = null;
                _badPattern = true;
                GameLog.LogError($"load profiler: the row \"{name}\" has a bad pattern ({e.Message}); it selects nothing");
            }
        }
        if (_badPattern || _regex is null) return false;
        try { return _regex.IsMatch(value); }
        catch (RegexMatchTimeoutException)
        {
            GameLog.LogError($"load profiler: the row \"{name}\" took too long to match \"{value}\"; the bundle is skipped");
            return false;
        }
    }

    /// <summary>Makes the row's pause and splits its prefix and postfix lists.</summary>
    public void Prepare()
    {
        wait = new WaitSeconds(interval / 1000f);
        postfixList = new HashSet<string>(postfix.Split(','));
        prefixList = new HashSet<string>(prefix.Split(','));
    }
}
