using SceneLookBaker;

// SceneLookBaker <content/assets folder>: bakes the demo map's instanced props and its grass grid.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SceneLookBaker <content/assets folder>");
    return 2;
}
foreach (var (path, text) in DemoBake.Files())
{
    var full = Path.Combine(args[0], path);
    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
    File.WriteAllText(full, text);
    Console.WriteLine($"wrote {full}");
}
return 0;
