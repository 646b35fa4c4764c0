using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The resource update's host in the running game: tracking through the game manager, the resource manager's
/// re-initialisation, the boot UI's size prompt, and the audio banks through the hook below, which the audio middleware fills.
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

    /// <summary>The audio banks reload with the resources; the client has no audio middleware yet, which is logged.</summary>
    public IEnumerator LoadAudioBanks()
    {
        GameLog.Log("resource update: no audio middleware in this client; no sound banks to reload");
        yield break;
    }

    public IEnumerator RestartForPatches() => IFixManager.IfixRestart();
}
