using CharacterMaker;

// CharacterMaker <output .gltf>: writes the sample character (see CharacterGltf).
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: CharacterMaker <output.gltf>");
    return 2;
}
File.WriteAllText(args[0], CharacterGltf.Write());
Console.WriteLine($"wrote {args[0]}");
return 0;
