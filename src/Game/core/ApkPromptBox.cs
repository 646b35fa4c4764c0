using System.Collections;
using Engine;
using TQ.Panel;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The new-package prompt shown on the boot message box: the box is made once, redrawn after each press, and while
/// the download runs it shows the download's text and progress.
/// </summary>
public sealed class ApkPromptBox
{
    readonly NewApkPrompt _prompt;
    MessageBox? _box;

    public ApkPromptBox(NewApkPrompt prompt) => _prompt = prompt;

    public MessageBox? box => _box;

    /// <summary>Shows the box (made on first use); false when it cannot be made.</summary>
    public bool Show()
    {
        if (!_box.IsAlive()) _box = BootMessageBox.Create();
        if (_box is null) return false;
        Refresh();
        _box.OnCreate();
        GameLog.Log($"boot screen: new package box \"{_prompt.title}\": {_prompt.shownText} [{string.Join(", ", _prompt.buttons)}]");
        return true;
    }

    void Refresh()
    {
        if (!_box.IsAlive()) return;
        var labels = _prompt.buttons;
        var info = labels.Length switch
        {
            0 => MessageBoxInfo.GetMessageInfo(_prompt.title, _prompt.shownText, null),
            1 => MessageBoxInfo.GetMessageInfo(_prompt.title, _prompt.shownText, labels[0], _ => Press(labels[0]), null),
            _ => MessageBoxInfo.GetMessageInfo(_prompt.title, _prompt.shownText, labels[0], _ => Press(labels[0]), labels[1], _ => Press(labels[1]), null),
        };
        _box!.SetMessageBoxInfo(info);
    }

    void Press(string label)
    {
        _prompt.Press(label);
        Refresh();
    }

    /// <summary>A routine that keeps the box's text and bar on the download while the box lives.</summary>
    public IEnumerator FollowDownload()
    {
        while (_box.IsAlive())
        {
            if (_prompt.download is { } download)
            {
                _box!.RefreshContenet(_prompt.shownText);
                _box.SetProgressBarInfo(download.progress, download.barText);
            }
            yield return null;
        }
    }
}
