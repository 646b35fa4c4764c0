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
        // JSON null passes the deserialiser for any member, so each one the baker reads is checked here by name.
        if (recipe is null) throw new FormatException($"{source}: not a bake recipe: the root is null");
        if (string.IsNullOrEmpty(recipe.model)) throw new FormatException($"{source}: a bake recipe names its model");
        if (recipe.mesh is null || recipe.baseMesh is null) throw new FormatException($"{source}: mesh and baseMesh are texts when given");
        if (recipe.exposed is null || recipe.exposed.Any(string.IsNullOrEmpty)) throw new FormatException($"{source}: exposed is a list of node names");
        if (recipe.clips is not { Length: > 0 }) throw new FormatException($"{source}: a bake recipe lists at least one clip");
        if (!(recipe.fps > 0 && recipe.fps <= 240)) throw new FormatException($"{source}: fps {recipe.fps} is not 1 to 240");
        for (int i = 0; i < recipe.clips.Length; i++)
        {
            var c = recipe.clips[i] ?? throw new FormatException($"{source}: clips[{i}] is null, not a clip");
            if (string.IsNullOrEmpty(c.name) || string.IsNullOrEmpty(c.source)) throw new FormatException($"{source}: clips[{i}]: every clip has a name and a source clip");
            if (c.seconds is { } s && !(s > 0 && s < 60)) throw new FormatException($"{source}: clip {c.name} lasts {s} s");
            if (c.from is null) throw new FormatException($"{source}: clip {c.name}: from is a placement, not null");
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
