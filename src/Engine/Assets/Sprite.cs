using System.Numerics;

namespace Engine.Assets;

/// <summary>A rectangle of a texture drawn as a picture: pivot (relative to the rectangle), pixels per world unit, 9-slice border.</summary>
public sealed class Sprite : Asset
{
    public const float DefaultPixelsPerUnit = 100f;

    Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border) : base(name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public Texture2D texture { get; }

    /// <summary>The area of the texture in pixels, origin at the texture's top-left corner.</summary>
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    /// <summary>Left, bottom, right and top insets in pixels that do not stretch.</summary>
    public Vector4 border { get; }

    /// <summary>The lower-left corner of the drawn rectangle in local units, relative to the pivot.</summary>
    public Vector2 vertexMin => -size * pivot;

    /// <summary>The upper-right corner of the drawn rectangle in local units, relative to the pivot.</summary>
    public Vector2 vertexMax => size * (Vector2.One - pivot);

    /// <summary>The rectangle's size in local units.</summary>
    public Vector2 size => new Vector2(rect.width, rect.height) / pixelsPerUnit;

    /// <summary>The texture coordinates of the rectangle's lower-left corner (coordinates count from the texture's bottom-left).</summary>
    public Vector2 uvMin => new(rect.x / texture.width, 1 - (rect.y + rect.height) / texture.height);

    /// <summary>The texture coordinates of the rectangle's upper-right corner.</summary>
    public Vector2 uvMax => new((rect.x + rect.width) / texture.width, 1 - rect.y / texture.height);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.x < 0 || rect.y < 0 || rect.width <= 0 || rect.height <= 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentException($"sprite rectangle {rect} lies outside texture {texture.name} ({texture.width}x{texture.height})");
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        return new Sprite(name ?? texture.name, texture, rect, pivot, pixelsPerUnit, border);
    }
}
