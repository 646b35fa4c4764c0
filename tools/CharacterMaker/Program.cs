using CharacterMaker;

// CharacterMaker <output .gltf> [mount]: writes the sample character, or with "mount" the sample mount (see CharacterGltf).
if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "mount"))
{
    Console.Error.WriteLine("usage: CharacterMaker <output.gltf> [mount]");
    return 2;
}
File.WriteAllText(args[0], args.Length == 2 ? CharacterGltf.WriteMount() : CharacterGltf.Write());
Console.WriteLine($"wrote {args[0]}");
return 0;
