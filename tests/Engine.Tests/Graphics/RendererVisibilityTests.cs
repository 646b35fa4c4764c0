using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Tests.Graphics;

/// <summary>The became-visible and became-invisible notifications over stepped frames, headless.</summary>
public sealed class RendererVisibilityTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly List<string> _heard = new();
    Camera? _camera;

    public RendererVisibilityTests() => BuiltInShaders.RegisterIn(ShaderLibrary.current);

    public void Dispose() => _engine.Dispose();

    MeshRenderer Watched()
    {
        _camera = new GameObject("camera").AddComponent<Camera>();
        var quad = TestMaterial.Quad("quad", TestMaterial.Unlit(Color.red), new Vector3(0, 0, 10));
        quad.becameVisible += (_, _) => _heard.Add($"visible {Time.frameCount}");
        quad.becameInvisible += _ => _heard.Add($"invisible {Time.frameCount}");
        return quad;
    }

    public static TheoryData<string, Action<MeshRenderer>, Action<MeshRenderer>> HidingWays => new()
    {
        { "disabled", r => r.enabled = false, r => r.enabled = true },
        { "moved behind the camera", r => r.transform.position = new Vector3(0, 0, -10), r => r.transform.position = new Vector3(0, 0, 10) },
        { "object deactivated", r => r.gameObject.SetActive(false), r => r.gameObject.SetActive(true) },
        { "layer out of the mask", r => r.gameObject.layer = 31, r => r.gameObject.layer = 0 },
    };

    [Theory]
    [MemberData(nameof(HidingWays))]
    public void Invisible_IsHeardOnceAtTheEndOfTheFirstFrameWithoutDrawing_AndVisibleAgainWhenDrawnAgain(string way, Action<MeshRenderer> hide, Action<MeshRenderer> show)
    {
        var quad = Watched();
        if (way.StartsWith("layer", StringComparison.Ordinal)) _camera!.cullingMask = ~(1 << 31);
        _engine.Step(3);
        hide(quad);
        _engine.Step(3);
        show(quad);
        _engine.Step(2);
        Assert.Equal(["visible 1", "invisible 4", "visible 7"], _heard);
    }

    [Fact]
    public void Destroyed_IsNotHeardAsInvisible_AndAFrameWithoutAnyCameraIsInvisibleForAll()
    {
        var quad = Watched();
        var other = TestMaterial.Quad("other", TestMaterial.Unlit(Color.red), new Vector3(1, 0, 10));
        int otherInvisible = 0;
        other.becameInvisible += _ => otherInvisible++;
        _engine.Step(2);
        EngineObject.Destroy(quad.gameObject);
        _engine.Step(2);
        Assert.Equal(["visible 1"], _heard);
        EngineObject.Destroy(_camera!.gameObject);
        _engine.Step(3);
        Assert.Equal(1, otherInvisible);
    }
}
