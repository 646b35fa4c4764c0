namespace Engine;

/// <summary>Actions due at a point of game time (delayed calls and delayed destroys).</summary>
internal sealed class Timers
{
    readonly List<(double due, long seq, Action action)> _pending = new();
    readonly List<Action> _dueNow = new();
    long _seq;

    public int Count => _pending.Count;

    public void Add(double due, Action action)
    {
        var entry = (due, _seq++, action);
        int i = _pending.Count;
        while (i > 0 && _pending[i - 1].due > due) i--;
        _pending.Insert(i, entry);
    }

    public void RunDue(double now)
    {
        int n = 0;
        while (n < _pending.Count && _pending[n].due <= now) n++;
        if (n == 0) return;
        for (int i = 0; i < n; i++) _dueNow.Add(_pending[i].action);
        _pending.RemoveRange(0, n);
        foreach (var a in _dueNow)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "delayed call"); }
        }
        _dueNow.Clear();
    }
}
