using TQ.Core;

namespace TQ.Net;

/// <summary>The game-server connection of the manager set; here, the hand-off of a received payload to the bus.</summary>
public class NetworkManager : UIPage
{
    public const string ServerDataMessage = "NET_SERVER_DATA";

    /// <summary>Sends one payload of the receive buffer on the bus; it is valid only during the dispatch.</summary>
    public bool DispatchServerData(IntPtr pbody, int bodysize, int cmdid)
        => facade?.SendMessageCommand(ServerDataMessage, pbody, bodysize, cmdid) ?? false;
}
