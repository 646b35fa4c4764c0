using System.Text.Json;
using System.Text.Json.Serialization;

namespace BundleBuilder.Atlas;

/// <summary>
/// A sprite atlas drawn by the build (an ".atlas" file of the content): the sheet's width, the gap kept round every
/// sprite, and each sprite's name, size and shapes. The build paints the sprites into one sheet, packed in rows in
/// the recipe's order, and gives the sheet the recipe's name and every sprite its rectangle of it.
/// </summary>
public sealed class AtlasRecipe
{
    public int width { get; set; } = 512;
    /// <summary>Transparent pixels kept round each sprite, so filtering never reaches a neighbour.</summary>
    public int padding { get; set; } = 4;
    public AtlasSprite[] sprites { get; set; } = [];

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads a recipe; a malformed one throws <see cref="FormatException"/> naming <paramref name="source"/>.</summary>
    public static AtlasRecipe Parse(byte[] json, string source)
    {
        AtlasRecipe? recipe;
        try { recipe = JsonSerializer.Deserialize<AtlasRecipe>(json, Options); }
        catch (JsonException e) { throw new FormatException($"{source}: not an atlas recipe: {e.Message}"); }
        if (recipe is null) throw new FormatException($"{source}: not an atlas recipe: the root is null");
        if (recipe.width is < 16 or > 4096) throw new FormatException($"{source}: width {recipe.width} is not 16 to 4096");
        if (recipe.padding is < 0 or > 64) throw new FormatException($"{source}: padding {recipe.padding} is not 0 to 64");
        if (recipe.sprites is not { Length: > 0 }) throw new FormatException($"{source}: an atlas recipe lists at least one sprite");
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < recipe.sprites.Length; i++)
        {
            var s = recipe.sprites[i] ?? throw new FormatException($"{source}: sprites[{i}] is null, not a sprite");
            if (string.IsNullOrEmpty(s.name)) throw new FormatException($"{source}: sprites[{i}] has no name");
            if (!names.Add(s.name)) throw new FormatException($"{source}: two sprites are named {s.name}");
            if (s.size is not [> 0 and <= 2048, > 0 and <= 2048])
                throw new FormatException($"{source}: sprite {s.name}: size is [width, height], each 1 to 2048");
            if (s.size[0] + 2 * recipe.padding > recipe.width) throw new FormatException($"{source}: sprite {s.name} is wider than the sheet");
            if (s.layers is not { Length: > 0 }) throw new FormatException($"{source}: sprite {s.name} has no layers");
            for (int j = 0; j < s.layers.Length; j++)
                (s.layers[j] ?? throw new FormatException($"{source}: sprite {s.name}: layers[{j}] is null")).Check($"{source}: sprite {s.name}: layers[{j}]");
        }
        return recipe;
    }
}

/// <summary>One sprite of a recipe: its shapes are painted in order, each over the ones before.</summary>
public sealed class AtlasSprite
{
    public string name { get; set; } = "";
    /// <summary>Width and height in pixels.</summary>
    public int[] size { get; set; } = [];
    public AtlasLayer[] layers { get; set; } = [];
}

/// <summary>
/// One shape, in pixels from the sprite's centre with y up: a "disc" of radius <see cref="r"/>, a "ring" whose outer
/// radius is <see cref="r"/> and whose band is <see cref="width"/> wide, a "bar" of <see cref="width"/> from
/// <see cref="from"/> to <see cref="to"/>, or a "polygon" through <see cref="points"/>. Discs and rings shade from
/// <see cref="colour"/> at their centre to <see cref="edge"/> (when given) at radius <see cref="r"/>.
/// </summary>
public sealed class AtlasLayer
{
    public string shape { get; set; } = "";
    public float[] at { get; set; } = [0, 0];
    public float r { get; set; }
    public float width { get; set; }
    public float[] from { get; set; } = [0, 0];
    public float[] to { get; set; } = [0, 0];
    public float[][] points { get; set; } = [];
    /// <summary>Red, green, blue and alpha, 0 to 1.</summary>
    public float[] colour { get; set; } = [1, 1, 1, 1];
    public float[]? edge { get; set; }

    internal void Check(string where)
    {
        static bool Pair(float[]? p) => p is { Length: 2 } && float.IsFinite(p[0]) && float.IsFinite(p[1]);
        static bool Colour(float[]? c) => c is { Length: 4 } && c.All(v => v is >= 0 and <= 1);
        if (!Colour(colour) || edge is not null && !Colour(edge)) throw new FormatException($"{where}: a colour is four numbers 0 to 1");
        if (!Pair(at) || !Pair(from) || !Pair(to)) throw new FormatException($"{where}: at, from and to are [x, y]");
        switch (shape)
        {
            case "disc" when r > 0:
            case "ring" when r > 0 && width > 0 && width <= r:
            case "bar" when width > 0:
                return;
            case "polygon" when points is { Length: >= 3 } && points.All(Pair):
                return;
            default:
                throw new FormatException($"{where}: \"{shape}\" is not a disc (r), ring (r, width up to r), bar (from, to, width) or polygon (three points or more)");
        }
    }
}
