using System.Globalization;
using CharacterMaker;

// CharacterMaker <output .gltf>: writes the sample character (see CharacterGltf).
// CharacterMaker creature <name> <radius> <height> <output .gltf> | item <name> <output .gltf>: a single-template model (see MonsterGltf).
string? text = args switch
{
    [var output] when !output.StartsWith('-') => CharacterGltf.Write(),
    ["creature", var name, var radius, var height, _] => MonsterGltf.Creature(name, float.Parse(radius, CultureInfo.InvariantCulture), float.Parse(height, CultureInfo.InvariantCulture)),
    ["item", var name, _] => MonsterGltf.Item(name),
    _ => null,
};
if (text is null)
{
    Console.Error.WriteLine("usage: CharacterMaker <output.gltf> | creature <name> <radius> <height> <output.gltf> | item <name> <output.gltf>");
    return 2;
}
File.WriteAllText(args[^1], text);
Console.WriteLine($"wrote {args[^1]}");
return 0;
