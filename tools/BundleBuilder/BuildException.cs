namespace BundleBuilder;

/// <summary>Content the builder refuses; the message names the source file and the problem.</summary>
public sealed class BuildException(string message) : Exception(message);
