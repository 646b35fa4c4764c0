using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.UI;

namespace Game.Tests.Widgets;

/// <summary>A running engine with the shipped fonts as one dynamic font, and helpers to read what widgets built.</summary>
public abstract class WidgetFixture : IDisposable
{
    protected readonly TestEngine Engine = new();
    static byte[]? _cjk, _latin;

    protected static byte[] Cjk => _cjk ??= File.ReadAllBytes(Find("content/fonts/DroidSansFallbackFull.ttf"));
    protected static byte[] Latin => _latin ??= File.ReadAllBytes(Find("content/fonts/DejaVuSans.ttf"));

    public virtual void Dispose() => Engine.Dispose();

    protected static string Find(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, relative))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    protected static GlyphAtlas Atlas(int initial = 512, int max = 2048) => new("droid", Cjk, 24, initial, max, Latin);

    protected static Mesh MeshOf(Component c) => (Mesh)c.GetComponent<MeshFilter>()!.sharedMesh!;

    protected static RectTransform Rect(string name, Transform? parent, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.sizeDelta = size;
        return rt;
    }

    protected static Canvas Canvas()
    {
        var rt = RectTransform.Create("Canvas");
        var canvas = rt.gameObject.AddComponent<Canvas>();
        rt.gameObject.AddComponent<GraphicRaycaster>();
        return canvas;
    }
}
