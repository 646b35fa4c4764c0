using LevelMaker;

// LevelMaker <content/assets folder>: writes the sample's streamed map, its tiles and the procedural dungeon "dg1".
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: LevelMaker <content/assets folder>");
    return 2;
}
foreach (var (path, bytes) in LevelContent.Files())
{
    var full = Path.Combine(args[0], path);
    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
    File.WriteAllBytes(full, bytes);
    Console.WriteLine($"wrote {full}");
}
return 0;
