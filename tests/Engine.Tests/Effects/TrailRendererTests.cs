using System.Numerics;
using Engine.Effects;

namespace Engine.Tests.Effects;

/// <summary>Trails stepped by the frame loop: a point per step of movement, points older than the trail's time dropped.</summary>
public sealed class TrailRendererTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Trail_AddsAPointPerMinimumDistance_DropsOldOnes_AndClears()
    {
        var trail = new GameObject("streak").AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        trail.minVertexDistance = 0.5f;
        float[] xs = [0, 0.2f, 0.6f, 0.7f, 1.2f];
        foreach (var x in xs)
        {
            trail.transform.position = new Vector3(x, 0, 0);
            _engine.Step(1, 0.05f);
        }
        Assert.Equal([0f, 0.6f, 1.2f], Enumerable.Range(0, trail.positionCount).Select(i => trail.GetPosition(i).X));

        _engine.Step(4, 0.05f);
        Assert.Equal(1.2f, trail.GetPosition(0).X);
        Assert.Equal(1, trail.positionCount);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
        trail.emitting = false;
        trail.transform.position = new Vector3(5, 0, 0);
        _engine.Step();
        Assert.Equal(0, trail.positionCount);
    }
}
