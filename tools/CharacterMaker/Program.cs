using System.Globalization;
using CharacterMaker;

// CharacterMaker <output .gltf> [mount]: writes the sample character, or with "mount" the sample mount (see CharacterGltf).
// CharacterMaker creature <name> <radius> <height> <output .gltf> | item <name> <output .gltf>: a single-template model (see MonsterGltf).
string? text = args switch
{
    [var output] when !output.StartsWith('-') => CharacterGltf.Write(),
    [var output, "mount"] when !output.StartsWith('-') => CharacterGltf.WriteMount(),
    ["creature", var name, var radius, var height, _] => MonsterGltf.Creature(name, float.Parse(radius, CultureInfo.InvariantCulture), float.Parse(height, CultureInfo.InvariantCulture)),
    ["item", var name, _] => MonsterGltf.Item(name),
    _ => null,
};
if (text is null)
{
    Console.Error.WriteLine("usage: CharacterMaker <output.gltf> [mount] | creature <name> <radius> <height> <output.gltf> | item <name> <output.gltf>");
    return 2;
}
var target = args[0] is "creature" or "item" ? args[^1] : args[0];
File.WriteAllText(target, text);
Console.WriteLine($"wrote {target}");
return 0;
