using Engine;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The chat hooks: the folder check of the chat records, and "SAVE_UNREADMSG" whenever the application pauses or resumes.</summary>
public class ChatManager : Script
{
    /// <summary>True when the folder exists; otherwise creates it when asked to and answers false. Paths stay inside the data, cache and picture folders.</summary>
    public bool CheckDirectory(string path, bool create) => PUtil.CheckDirectory(path, create);

    protected override void OnPause(bool paused) => AppFacade.instance?.SendMessageCommand("SAVE_UNREADMSG");
}
