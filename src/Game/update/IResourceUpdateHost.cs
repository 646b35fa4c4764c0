using System.Collections;

namespace TQ.Mgr;

/// <summary>What the resource update needs beyond the updaters: tracking, the size prompt, and the re-initialisations after the download.</summary>
public interface IResourceUpdateHost
{
    /// <summary>Reports a start-up tracking step (flag 2).</summary>
    void Track(int step);

    /// <summary>Shows the one-button size prompt and ends when it is accepted; <paramref name="answer"/> says whether it could be asked at all.</summary>
    IEnumerator AskBeforeDownload(string title, string text, string button, Action<bool> answer);

    void ReinitResourceManager();

    IEnumerator LoadAudioBanks();

    /// <summary>Records the new method patches and asks for the restart.</summary>
    IEnumerator RestartForPatches();
}
