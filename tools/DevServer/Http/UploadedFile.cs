namespace DevServer.Http;

/// <summary>A file part of a multipart form.</summary>
public sealed record UploadedFile(string Field, string FileName, string ContentType, byte[] Bytes);
