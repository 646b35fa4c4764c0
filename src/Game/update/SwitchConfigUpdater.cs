using System.Collections;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// Fetches the switch configuration at <c>PUtil.configUrl</c> when the scripts ask and hands its text, unread, to
/// them as the body of "SWITCH_CONFIG_LOAD_SUCCESS". One attempt per call; a failed fetch ends silently.
/// </summary>
public class SwitchConfigUpdater
{
    public const string LoadedMessage = "SWITCH_CONFIG_LOAD_SUCCESS";
    public const float StallSeconds = 5f;

    static SwitchConfigUpdater? _instance;

    public static SwitchConfigUpdater instance => _instance ??= new SwitchConfigUpdater();

    /// <summary>Starts one download of the address <c>PUtil.configUrl</c> holds now; the argument is not used.</summary>
    public void StartDownload(string? unused)
    {
        if (FrameworkFacade.asyncManager is not { } manager)
        {
            GameLog.LogError("SwitchConfigUpdater.StartDownload: no asynchronous request manager");
            return;
        }
        manager.StartRoutine(DownloadSwitchConfig(PUtil.configUrl));
    }

    /// <summary>The address exactly as given (no query added), a 5-second stall time-out, the message on success.</summary>
    public IEnumerator DownloadSwitchConfig(string switchConfigURL)
    {
        if (!UpdateFiles.IsAllowedServer(switchConfigURL)) yield break;
        var request = new WebRequest(switchConfigURL, StallSeconds);
        try
        {
            if (FrameworkFacade.asyncManager is not { } manager) yield break;
            yield return manager.StartRequest(request);
            if (request.state != WebRequest.RequestState.Success) yield break;
            try { AppFacade.instance?.SendMessageCommand(LoadedMessage, request.text ?? ""); }
            catch (Exception e)
            {
                GameLog.LogError(PUtil.Format("{0}\n{1}\n{2}", switchConfigURL, request.text, e.Message));
            }
        }
        finally { request.Dispose(); }
    }
}
