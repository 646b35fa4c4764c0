namespace Engine.Assets;

/// <summary>A list of shader variants (shader, pass, keywords) to compile ahead of use.</summary>
public sealed class ShaderVariantCollection : Asset
{
    public ShaderVariantCollection(string name, IReadOnlyList<ShaderVariant> variants) : base(name) => this.variants = variants;

    public IReadOnlyList<ShaderVariant> variants { get; }
    public int variantCount => variants.Count;
    public bool isWarmedUp { get; private set; }

    /// <summary>
    /// Compiles every variant through the graphics layer's <see cref="Compiler"/>; without one (a headless run)
    /// there is nothing to compile and the collection counts as warmed up.
    /// </summary>
    public void WarmUp()
    {
        if (isWarmedUp) return;
        if (Compiler is { } compile)
            foreach (var v in variants) compile(v);
        isWarmedUp = true;
    }

    /// <summary>Set by the graphics layer: compiles one variant.</summary>
    public static Action<ShaderVariant>? Compiler { get; set; }
}

public sealed record ShaderVariant(string shader, string pass, string[] keywords);
