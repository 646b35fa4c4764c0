using System.Globalization;
using CharacterMaker;

// CharacterMaker <output .gltf> [mount]: writes the sample character, or with "mount" the sample mount (see CharacterGltf).
// CharacterMaker avatar <folder>: writes the avatar skeleton and parts of physique 1001 (see AvatarGltf).
// CharacterMaker creature|monster <name> <radius> <height> <output .gltf> | item <name> <output .gltf>: a single-template model (see MonsterGltf).
if (args is ["avatar", var folder])
{
    // The sample avatar of physique 1001: its skeleton and the part models, one glTF each.
    Directory.CreateDirectory(folder);
    File.WriteAllText(Path.Combine(folder, "1001_skeleton.gltf"), AvatarGltf.Skeleton());
    foreach (var part in AvatarGltf.Parts.Keys) File.WriteAllText(Path.Combine(folder, $"1001_1_{part}.gltf"), AvatarGltf.Part(part));
    File.WriteAllText(Path.Combine(folder, "1001_2_hand.gltf"), AvatarGltf.Part("hand", 2, AvatarGltf.GlovedHand));
    Console.WriteLine($"wrote the avatar to {folder}");
    return 0;
}
string? text = args switch
{
    [var output] when !output.StartsWith('-') => CharacterGltf.Write(),
    [var output, "mount"] when !output.StartsWith('-') => CharacterGltf.WriteMount(),
    ["creature", var name, var radius, var height, _] => MonsterGltf.Creature(name, float.Parse(radius, CultureInfo.InvariantCulture), float.Parse(height, CultureInfo.InvariantCulture)),
    ["monster", var name, var radius, var height, _] => MonsterGltf.Figure(name, float.Parse(radius, CultureInfo.InvariantCulture), float.Parse(height, CultureInfo.InvariantCulture)),
    ["item", var name, _] => MonsterGltf.Item(name),
    _ => null,
};
if (text is null)
{
    Console.Error.WriteLine("usage: CharacterMaker <output.gltf> [mount] | creature|monster <name> <radius> <height> <output.gltf> | item <name> <output.gltf>");
    return 2;
}
var target = args[0] is "creature" or "monster" or "item" ? args[^1] : args[0];
File.WriteAllText(target, text);
Console.WriteLine($"wrote {target}");
return 0;
