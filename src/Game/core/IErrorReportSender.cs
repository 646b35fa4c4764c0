namespace TQ.Utility;

/// <summary>Posts one error report as an HTTP form; the upload's wait completes with its outcome.</summary>
public interface IErrorReportSender
{
    ErrorReportUpload PostForm(string url, string field, string value, string contentType, int timeoutSeconds);
}
