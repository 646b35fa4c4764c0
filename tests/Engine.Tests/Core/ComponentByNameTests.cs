using Engine;
using Engine.Graphics;

namespace Engine.Tests.Core;

/// <summary>Scripts name component types as text: the allow-list resolves simple and full names.</summary>
public sealed class ComponentByNameTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("MeshFilter", true)]
    [InlineData("Engine.Graphics.MeshFilter", true)]
    [InlineData("LineRenderer", false)]
    [InlineData("NoSuchType", false)]
    [InlineData("", false)]
    public void GetComponentByName_FindsAnAllowListedTypeTheObjectHas(string name, bool found)
    {
        var go = new GameObject("holder");
        var filter = go.AddComponent<MeshFilter>();
        var got = go.GetComponent(name);
        if (found) Assert.Same(filter, got);
        else Assert.Null(got);
    }
}
