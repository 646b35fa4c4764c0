using System.Runtime.InteropServices;
using System.Text.Json;
using Engine.Assets;

namespace MeshBaker;

/// <summary>
/// The bundle entries of a recipe: the base mesh, and one data asset of type "MAnimationData" per baked clip, its
/// frames stored as the base64 of their little-endian floats (positions frame-major, matrices frame-major).
/// </summary>
public static class BakedAssets
{
    public const string ClipType = "MAnimationData";

    /// <summary>The data asset text of one baked clip.</summary>
    public static byte[] ClipJson(BakedClip clip)
    {
        if (clip.Frames.Count == 0) throw new ArgumentException($"clip {clip.Name} has no frames");
        int length = clip.Frames[0].Length;
        var positions = clip.Frames.SelectMany(f => f.Length == length ? f : throw new ArgumentException($"clip {clip.Name}: frames of unequal size")).ToArray();
        var matrices = clip.Exposed.Length == 0 ? [] : clip.Matrices.SelectMany(m => m).ToArray();
        var data = new
        {
            type = ClipType,
            data = new
            {
                length,
                vs = Convert.ToBase64String(MemoryMarshal.AsBytes(positions.AsSpan())),
                frameCount = clip.Frames.Count,
                motion = Convert.ToBase64String(MemoryMarshal.AsBytes(matrices.AsSpan())),
                exposed = clip.Exposed,
            },
        };
        return JsonSerializer.SerializeToUtf8Bytes(data);
    }

    /// <summary>Bakes every clip of <paramref name="recipe"/>: (asset name, kind, bytes) entries, the base mesh first.</summary>
    public static IEnumerable<(string name, string kind, byte[] bytes)> Entries(BakeSource source, BakeRecipe recipe, string baseMeshName)
    {
        yield return (baseMeshName, nameof(Mesh), MeshCodec.Write(Baker.BaseMesh(source, baseMeshName)));
        foreach (var clip in recipe.clips)
            yield return (clip.name, nameof(DataAsset), ClipJson(Baker.Bake(source, clip, recipe.fps, recipe.exposed)));
    }
}
