using System.Text.Json;
using DevServer.Http;

namespace DevServer.Routes;

/// <summary>
/// The sample game-server list of the update configuration's list address ("/server_list_info.json"): one group
/// with one server, the dev server's own game port, and an allow-list naming loopback. "/getip" is the address
/// service: it answers the loopback address the client reached it from. "/head/sample.png" is a player's head
/// picture (4 x 4 pixels) for the head-picture cache.
/// </summary>
public static class ServerListRoutes
{
    public const string List = "/server_list_info.json";
    public const string GetIp = "/getip";
    public const string Group = "示例服";
    public const string HeadPicture = "/head/sample.png";
    public static readonly byte[] HeadPictureBytes = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAQAAAAECAIAAAAmkwkpAAAAFElEQVQI12M0TjvDAANMDEgANwcARiUBbVuuICoAAAAASUVORK5CYII=");

    public static void Map(Router router)
    {
        router.Map(List, request =>
        {
            var host = request.Header("Host") ?? "127.0.0.1:0";
            var port = int.TryParse(host[(host.LastIndexOf(':') + 1)..], out var p) ? p : 0;
            return Json(new
            {
                serverlist = new Dictionary<string, object[]>
                {
                    [Group] = [new { name = "本机", ip = "127.0.0.1", port, sid = 1, state = 1, date = 0, tsid = 1, refer = 0, beta = "" }],
                },
                whiteip = "127.0.0.1",
                white_account = "",
                notices = "",
            });
        });
        router.Map(GetIp, _ => Response.Text(200, "OK", "127.0.0.1"));
        router.Map(HeadPicture, _ => new Response(200, "OK", HeadPictureBytes, "image/png"));
    }

    static Response Json(object value) => new(200, "OK", JsonSerializer.SerializeToUtf8Bytes(value), "application/json");
}
