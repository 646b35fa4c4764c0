using System.Text.Json;
using System.Text.Json.Serialization;

namespace MeshBaker;

/// <summary>
/// What to bake from a skinned model (a ".bake" file of the content): the model, the frame rate, the hang points
/// to expose, and per baked clip its source clip, length and an optional movement of the whole figure (rising out
/// of the ground, leaning back, falling over) laid over the clip.
/// </summary>
public sealed class BakeRecipe
{
    /// <summary>The skinned model, a content path such as "models/character.gltf".</summary>
    public string model { get; set; } = "";
    /// <summary>The mesh to bake; empty takes the model's first skinned mesh.</summary>
    public string mesh { get; set; } = "";
    /// <summary>The base mesh's asset name in the bundle.</summary>
    public string baseMesh { get; set; } = "";
    public float fps { get; set; } = 20;
    /// <summary>Node names whose matrices are baked with each frame; each is exposed under its own name.</summary>
    public string[] exposed { get; set; } = [];
    public BakeClip[] clips { get; set; } = [];

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads a recipe; a malformed one throws <see cref="FormatException"/> naming <paramref name="source"/>.</summary>
    public static BakeRecipe Parse(byte[] json, string source)
    {
        BakeRecipe? recipe;
        try { recipe = JsonSerializer.Deserialize<BakeRecipe>(json, Options); }
        catch (JsonException e) { throw new FormatException($"{source}: not a bake recipe: {e.Message}"); }
        if (recipe is null || recipe.model.Length == 0) throw new FormatException($"{source}: a bake recipe names its model");
        if (recipe.clips.Length == 0) throw new FormatException($"{source}: a bake recipe lists at least one clip");
        if (!(recipe.fps > 0 && recipe.fps <= 240)) throw new FormatException($"{source}: fps {recipe.fps} is not 1 to 240");
        foreach (var c in recipe.clips)
        {
            if (c.name.Length == 0 || c.source.Length == 0) throw new FormatException($"{source}: every clip has a name and a source clip");
            if (c.seconds is { } s && !(s > 0 && s < 60)) throw new FormatException($"{source}: clip {c.name} lasts {s} s");
        }
        if (recipe.clips.Select(c => c.name).Distinct(StringComparer.Ordinal).Count() != recipe.clips.Length)
            throw new FormatException($"{source}: two clips share a name");
        return recipe;
    }
}

/// <summary>One baked clip of a recipe.</summary>
public sealed class BakeClip
{
    public string name { get; set; } = "";
    /// <summary>The model's clip sampled for it.</summary>
    public string source { get; set; } = "";
    /// <summary>Its length; the source clip's when absent.</summary>
    public float? seconds { get; set; }
    /// <summary>A looping clip leaves out its end frame, which equals its first.</summary>
    public bool loop { get; set; }
    /// <summary>The figure's placement at the clip's start and end, eased linearly between.</summary>
    public Placement from { get; set; } = new();
    public Placement? to { get; set; }
    /// <summary>Reach <see cref="to"/> at the middle and come back to <see cref="from"/> at the end (a flinch).</summary>
    public bool there_and_back { get; set; }
}

/// <summary>An offset and a rotation (degrees about x, then y) of the whole figure about its feet.</summary>
public sealed class Placement
{
    public float x { get; set; }
    public float y { get; set; }
    public float z { get; set; }
    public float pitch { get; set; }
    public float yaw { get; set; }
}
