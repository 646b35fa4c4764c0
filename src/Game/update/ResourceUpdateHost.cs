using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The resource update's host in the running game: tracking through the game manager, the resource manager's
/// re-initialisation, the boot UI's size prompt, and the sound banks.
/// </summary>
public class ResourceUpdateHost : IResourceUpdateHost
{
    public void Track(int step) => AppFacade.gameManager?.TrackStep(2, step);

    /// <summary>The boot UI's one-button box; the answer is yes once its button is pressed, no when no box can be shown.</summary>
    public IEnumerator AskBeforeDownload(string title, string text, string button, Action<bool> answer)
    {
        var prompt = BootMessageBox.TryWait(title, text, null, button);
        if (prompt is null)
        {
            GameLog.LogError("resource update: no boot UI to ask before downloading on mobile data; nothing is downloaded");
            answer(false);
            yield break;
        }
        yield return AsyncRequestManager.Current().StartRequest(prompt);
        answer(true);
    }

    public void ReinitResourceManager()
    {
        var manager = AppFacade.resManager;
        if (manager is null)
        {
            GameLog.LogError("resource update: no resource manager to re-initialise");
            return;
        }
        manager.InitResourcesManager();
    }

    /// <summary>The sound banks reload with the resources.</summary>
    public IEnumerator LoadAudioBanks() => AudioBanks.current.Load();

    public IEnumerator RestartForPatches() => IFixManager.IfixRestart();
}
