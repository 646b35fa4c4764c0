using System.Numerics;
using Engine.Assets;

namespace BundleBuilder.Atlas;

/// <summary>A sprite's place on the sheet, in pixels from the sheet's top-left corner.</summary>
public readonly record struct PackedSprite(string name, int x, int y, int width, int height);

/// <summary>
/// Paints an atlas recipe into one RGBA sheet: sprites packed in rows in the recipe's order, every shape covered by
/// 4 × 4 samples a pixel so round edges are smooth, and the colour of each painted edge carried into the transparent
/// pixels beside it, so a filtered edge fades to its own colour instead of to black.
/// </summary>
public static class AtlasPainter
{
    const int Samples = 4;

    public static (Texture2D sheet, List<PackedSprite> sprites) Paint(AtlasRecipe recipe, string name)
    {
        var packed = Pack(recipe);
        int height = packed.Max(p => p.y + p.height) + recipe.padding;
        height = (height + 3) / 4 * 4;
        var sheet = new Texture2D(recipe.width, height, TextureFormat.RGBA32, false, name);
        var colour = new Vector4[recipe.width * height];
        for (int i = 0; i < packed.Count; i++) PaintSprite(recipe.sprites[i], packed[i], colour, recipe.width);
        Bleed(colour, recipe.width, height, recipe.padding);
        var bytes = sheet.GetRawTextureData();
        for (int i = 0; i < colour.Length; i++)
        {
            var c = Vector4.Clamp(colour[i], Vector4.Zero, Vector4.One) * 255 + new Vector4(0.5f);
            bytes[i * 4] = (byte)c.X; bytes[i * 4 + 1] = (byte)c.Y; bytes[i * 4 + 2] = (byte)c.Z; bytes[i * 4 + 3] = (byte)c.W;
        }
        sheet.Apply();
        return (sheet, packed);
    }

    static List<PackedSprite> Pack(AtlasRecipe recipe)
    {
        var packed = new List<PackedSprite>();
        int x = recipe.padding, y = recipe.padding, row = 0;
        foreach (var s in recipe.sprites)
        {
            int w = s.size[0], h = s.size[1];
            if (x + w + recipe.padding > recipe.width) { x = recipe.padding; y += row + recipe.padding; row = 0; }
            packed.Add(new PackedSprite(s.name, x, y, w, h));
            x += w + recipe.padding;
            row = Math.Max(row, h);
        }
        return packed;
    }

    static void PaintSprite(AtlasSprite sprite, PackedSprite place, Vector4[] sheet, int stride)
    {
        var half = new Vector2(place.width, place.height) / 2;
        foreach (var layer in sprite.layers)
        {
            // Only the pixels of the shape's bounds, in the sprite's rows and columns.
            var (low, high) = Bounds(layer);
            int x0 = Math.Max(0, (int)MathF.Floor(low.X + half.X)), x1 = Math.Min(place.width - 1, (int)MathF.Ceiling(high.X + half.X));
            int y0 = Math.Max(0, (int)MathF.Floor(half.Y - high.Y)), y1 = Math.Min(place.height - 1, (int)MathF.Ceiling(half.Y - low.Y));
            for (int py = y0; py <= y1; py++)
                for (int px = x0; px <= x1; px++)
                {
                    // Sprite space: the centre at the origin, y up, as the recipe's shapes are given.
                    var centre = new Vector2(px + 0.5f - half.X, half.Y - py - 0.5f);
                    int covered = Coverage(layer, centre);
                    if (covered == 0) continue;
                    var paint = ColourAt(layer, centre);
                    paint.W *= covered / (float)(Samples * Samples);
                    ref var under = ref sheet[(place.y + py) * stride + place.x + px];
                    under = Over(paint, under);
                }
        }
    }

    static (Vector2 low, Vector2 high) Bounds(AtlasLayer layer)
    {
        switch (layer.shape)
        {
            case "disc" or "ring": return (At(layer.at) - new Vector2(layer.r), At(layer.at) + new Vector2(layer.r));
            case "bar":
            {
                var reach = new Vector2(layer.width / 2);
                return (Vector2.Min(At(layer.from), At(layer.to)) - reach, Vector2.Max(At(layer.from), At(layer.to)) + reach);
            }
            default:
                return (layer.points.Select(At).Aggregate(Vector2.Min), layer.points.Select(At).Aggregate(Vector2.Max));
        }
    }

    /// <summary>How many of the pixel's samples the shape covers; a pixel well clear of a round edge is not sampled.</summary>
    static int Coverage(AtlasLayer layer, Vector2 centre)
    {
        const int All = Samples * Samples;
        // Half the pixel's diagonal: no sample lies farther than this from its centre.
        const float Clear = 0.71f;
        if (layer.shape is "disc" or "ring")
        {
            float d = Vector2.Distance(centre, At(layer.at)), inner = layer.shape == "ring" ? layer.r - layer.width : -1;
            if (d > layer.r + Clear || d < inner - Clear) return 0;
            if (d < layer.r - Clear && d > inner + Clear) return All;
        }
        int covered = 0;
        for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
                if (Covers(layer, centre + new Vector2((sx + 0.5f) / Samples - 0.5f, 0.5f - (sy + 0.5f) / Samples))) covered++;
        return covered;
    }

    static Vector2 At(float[] p) => new(p[0], p[1]);

    static bool Covers(AtlasLayer layer, Vector2 p)
    {
        switch (layer.shape)
        {
            case "disc": return Vector2.Distance(p, At(layer.at)) <= layer.r;
            case "ring":
            {
                float d = Vector2.Distance(p, At(layer.at));
                return d <= layer.r && d >= layer.r - layer.width;
            }
            case "bar":
            {
                Vector2 a = At(layer.from), b = At(layer.to), along = b - a;
                float length = along.Length();
                if (length == 0) return Vector2.Distance(p, a) <= layer.width / 2;
                var unit = along / length;
                float t = Vector2.Dot(p - a, unit), across = MathF.Abs(unit.X * (p.Y - a.Y) - unit.Y * (p.X - a.X));
                return t >= 0 && t <= length && across <= layer.width / 2;
            }
            default:
            {
                // Even-odd rule: a point is inside when a ray from it crosses the outline an odd number of times.
                bool inside = false;
                var pts = layer.points;
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                {
                    float xi = pts[i][0], yi = pts[i][1], xj = pts[j][0], yj = pts[j][1];
                    if (yi > p.Y != yj > p.Y && p.X < (xj - xi) * (p.Y - yi) / (yj - yi) + xi) inside = !inside;
                }
                return inside;
            }
        }
    }

    static Vector4 ColourAt(AtlasLayer layer, Vector2 p)
    {
        var c = new Vector4(layer.colour[0], layer.colour[1], layer.colour[2], layer.colour[3]);
        if (layer.edge is not { } e || layer.shape is not ("disc" or "ring")) return c;
        float t = Math.Clamp(Vector2.Distance(p, At(layer.at)) / layer.r, 0, 1);
        return Vector4.Lerp(c, new Vector4(e[0], e[1], e[2], e[3]), t);
    }

    /// <summary>Straight-alpha "over": <paramref name="top"/> painted on <paramref name="under"/>.</summary>
    static Vector4 Over(Vector4 top, Vector4 under)
    {
        float a = top.W + under.W * (1 - top.W);
        if (a <= 0) return Vector4.Zero;
        var rgb = (new Vector3(top.X, top.Y, top.Z) * top.W + new Vector3(under.X, under.Y, under.Z) * under.W * (1 - top.W)) / a;
        return new Vector4(rgb, a);
    }

    /// <summary>Gives each transparent pixel within <paramref name="reach"/> of paint the mean colour of its painted neighbours.</summary>
    static void Bleed(Vector4[] sheet, int width, int height, int reach)
    {
        var painted = new bool[sheet.Length];
        for (int i = 0; i < sheet.Length; i++) painted[i] = sheet[i].W > 0;
        var next = new List<(int index, Vector3 rgb)>();
        for (int pass = 0; pass < reach; pass++)
        {
            next.Clear();
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    if (painted[i]) continue;
                    var sum = Vector3.Zero;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= width || ny >= height || !painted[ny * width + nx]) continue;
                            var c = sheet[ny * width + nx];
                            sum += new Vector3(c.X, c.Y, c.Z);
                            n++;
                        }
                    if (n > 0) next.Add((i, sum / n));
                }
            if (next.Count == 0) return;
            foreach (var (i, rgb) in next) { sheet[i] = new Vector4(rgb, 0); painted[i] = true; }
        }
    }
}
