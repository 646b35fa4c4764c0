using Engine.Web;

namespace TQ.Utility;

/// <summary>Posts error reports through the engine's web requests.</summary>
public sealed class WebErrorReportSender : IErrorReportSender
{
    public ErrorReportUpload PostForm(string url, string field, string value, string contentType, int timeoutSeconds)
    {
        var upload = new ErrorReportUpload();
        var request = HttpRequest.PostForm(url, [new KeyValuePair<string, string>(field, value)], contentType);
        request.timeout = timeoutSeconds;
        var operation = request.Send();
        operation.Completed += _ =>
        {
            upload.Complete(string.IsNullOrEmpty(operation.error) ? null : operation.error);
            request.Dispose();
        };
        return upload;
    }
}
