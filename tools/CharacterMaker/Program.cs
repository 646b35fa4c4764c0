using System.Globalization;
using CharacterMaker;

// CharacterMaker <output .gltf>: writes the sample character (see CharacterGltf).
// CharacterMaker avatar <folder>: writes the avatar skeleton and parts of physique 1001 (see AvatarGltf).
// CharacterMaker creature <name> <radius> <height> <output .gltf> | item <name> <output .gltf>: a single-template model (see MonsterGltf).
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
