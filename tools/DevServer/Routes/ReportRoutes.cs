using DevServer.Http;

namespace DevServer.Routes;

/// <summary>The endpoints the client reports to: error reports, start-up event tracking and log file uploads.</summary>
public static class ReportRoutes
{
    public const string ErrorReport = "/errorLogReport.php";
    public const string EventTracking = "/oper/buried.php";
    public const string LogUpload = "/uploadLog.php";

    public static void Map(Router router)
    {
        router.Map(ErrorReport, request =>
            request.Method != "POST" ? Response.MethodNotAllowed()
            : request.Form.Fields.ContainsKey("error_info") ? Response.Ok()
            : Response.BadRequest("missing form field error_info"));

        router.Map(EventTracking, _ => Response.Ok());

        router.Map(LogUpload, request =>
            request.Method != "POST" ? Response.MethodNotAllowed()
            : request.Form.Files.Any(f => f.Field == "file") ? Response.Ok()
            : Response.BadRequest("missing file field file"));
    }
}
