namespace Engine.Web;

/// <summary>Where a download to a file goes: the path, whether earlier bytes stay, and from which byte it resumes.</summary>
internal sealed record FileTarget(string Path, bool Append, long FromByte);
