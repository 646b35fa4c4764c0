namespace Weaver;

/// <summary>An assembly the weaver cannot weave (two signatures of one number, too many methods, no hot-patch reference).</summary>
public sealed class WeaverException(string message) : Exception(message);
