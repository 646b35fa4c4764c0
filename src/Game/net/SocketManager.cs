using TQ.Core;

namespace TQ.Net;

/// <summary>The developers' debug socket of the manager set.</summary>
public class SocketManager : UIPage;
