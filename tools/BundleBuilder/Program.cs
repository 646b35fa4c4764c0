using BundleBuilder;

// BundleBuilder <content/assets> <output package folder> [--builtin <content/builtin>]
if (args.Length is not (2 or 4) || args.Length == 4 && args[2] != "--builtin")
{
    Console.Error.WriteLine("usage: BundleBuilder <content folder> <output folder> [--builtin <built-in resources folder>]");
    return 2;
}
try
{
    var builder = new ContentBuilder(args[0]);
    var report = builder.Build(args[1]);
    foreach (var w in report.Warnings) Console.WriteLine($"warning: {w}");
    Console.WriteLine($"bundles: {report.Bundles.Count} built ({report.Written} written, {report.Unchanged} unchanged, {report.Removed} removed) into {Path.Combine(args[1], ContentBuilder.BundlesFolder)}");
    if (args.Length == 4)
    {
        var (written, unchanged, removed) = BuiltInCopier.Copy(args[3], args[1]);
        Console.WriteLine($"built-in resources: {written} written, {unchanged} unchanged, {removed} removed");
    }
    return 0;
}
catch (BuildException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
