using Engine;

namespace Client;

/// <summary>
/// Ends the run once the log first shows a text: a scripted run that has seen what it waited for need not play out
/// its frame budget. Screenshots already due are written first; the frame they capture renders before the quit.
/// </summary>
public sealed class LogTriggeredQuit : IDisposable
{
    readonly EngineLoop _loop;
    readonly string _text;
    readonly LogTriggeredScreenshots _screenshots;
    volatile bool _seen;
    int _clearFrames;

    public LogTriggeredQuit(EngineLoop loop, string text, LogTriggeredScreenshots screenshots)
    {
        _loop = loop;
        _text = text;
        _screenshots = screenshots;
        Log.MessageReceived += OnLog;
        loop.World.Hooks.AfterUpdate.Add(QuitWhenDone);
    }

    void OnLog(string text, string stackTrace, LogType type)
    {
        if (!_seen && text.Contains(_text, StringComparison.Ordinal)) _seen = true;
    }

    void QuitWhenDone()
    {
        if (!_seen || _loop.QuitRequested) return;
        // A screenshot taken on this frame is written as it renders: one clear frame after the last due one is enough.
        if (_screenshots.HasDue) _clearFrames = 0;
        else if (++_clearFrames > 1)
        {
            Console.WriteLine($"quit after \"{_text}\"");
            _loop.RequestQuit();
        }
    }

    public void Dispose() => Log.MessageReceived -= OnLog;
}
