using Weaver;

// Weaver ASSEMBLY [--refs DIR;DIR...]: weaves the hot-patch entry check into the assembly in place.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Weaver ASSEMBLY [--refs DIR;DIR...]");
    return 2;
}
var refs = new List<string>();
for (int i = 1; i < args.Length; i++)
{
    if (args[i] == "--refs" && i + 1 < args.Length) refs.AddRange(args[++i].Split(';', StringSplitOptions.RemoveEmptyEntries));
    else
    {
        Console.Error.WriteLine($"Weaver: unknown argument \"{args[i]}\"");
        return 2;
    }
}
try
{
    var result = EntryCheckWeaver.WeaveFile(args[0], refs);
    Console.WriteLine(result.alreadyWoven
        ? $"Weaver: {args[0]} is already woven"
        : $"Weaver: {result.woven} methods of {args[0]} woven, {result.skipped} left as they are");
    return 0;
}
catch (WeaverException e)
{
    Console.Error.WriteLine("Weaver: error: " + e.Message);
    return 1;
}
