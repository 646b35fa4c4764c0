namespace TQ.Utility;

/// <summary>The package's common configuration ("commonCfg.json"); the build reads no field of it.</summary>
public sealed class CommonCfg;
