using System.Text.Json.Serialization;

namespace TQ.Mgr;

/// <summary>One game server of the list, carried for the scripts; the program reads none of its fields.</summary>
public class ServerList
{
    [JsonInclude] public string? name;
    [JsonInclude] public string? ip;
    [JsonInclude] public int port;
    [JsonInclude] public int sid;
    [JsonInclude] public int state;
    [JsonInclude] public int date;
    [JsonInclude] public int tsid;
    [JsonInclude] public int refer;
    [JsonInclude] public string? beta;
}

/// <summary>The list server's answer outside the intranet: the server groups, the allow-lists and the notice page.</summary>
public class OutServerInfo
{
    [JsonInclude] public Dictionary<string, List<ServerList>>? serverlist;
    [JsonInclude] public string whiteip = "";
    [JsonInclude] public string white_account = "";
    [JsonInclude] public string notices = "";
}
