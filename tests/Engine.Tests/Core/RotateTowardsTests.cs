using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>Turning a vector towards another by bounded steps of angle and length, and evenly drawn rotations.</summary>
public sealed class RotateTowardsTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    [Theory]
    // from, to, max radians, max length step, expected
    [InlineData(1, 0, 0, 0, 0, 1, 0.5f, 0, 0.8775826f, 0, 0.4794255f)]  // half a radian of the quarter turn
    [InlineData(1, 0, 0, 0, 0, 3, 10, 1, 0, 0, 2)]                     // whole turn, length 1 → 2 only
    [InlineData(2, 0, 0, 0, 0, 1, 10, 5, 0, 0, 1)]                     // whole turn and length
    [InlineData(0, 0, 0, 0, 0, 4, 1, 0.5f, 0, 0, 0.5f)]                // from zero: straight on by the length step
    [InlineData(1, 0, 0, 0, 0, 0, 1, 0.25f, 0.75f, 0, 0)]              // towards zero: shorter, same direction
    [InlineData(1, 0, 0, 1, 0, 0, 0.1f, 0, 1, 0, 0)]                   // already there
    public void RotateTowards_TurnsAndStretchesByAtMostItsSteps(float fx, float fy, float fz, float tx, float ty, float tz,
        float radians, float length, float ex, float ey, float ez)
    {
        var r = Rotations.RotateTowards(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), radians, length);
        Assert.Equal(ex, r.X, 4);
        Assert.Equal(ey, r.Y, 4);
        Assert.Equal(ez, r.Z, 4);
    }

    [Fact]
    public void RotateTowards_FromTheOppositeDirection_StillTurnsByTheStep()
    {
        var r = Rotations.RotateTowards(Vector3.UnitX, -Vector3.UnitX, MathF.PI / 2, 0);
        Assert.Equal(1, r.Length(), 4);
        Assert.Equal(0, r.X, 4);
    }

    [Fact]
    public void RotationUniform_IsUnitAndSpreadsForwardOverTheSphere()
    {
        Random.InitState(5);
        var octants = new int[8];
        for (int i = 0; i < 4000; i++)
        {
            var q = Random.rotationUniform;
            Assert.Equal(1, q.Length(), 4);
            var f = Vector3.Transform(Vector3.UnitZ, q);
            octants[(f.X > 0 ? 1 : 0) + (f.Y > 0 ? 2 : 0) + (f.Z > 0 ? 4 : 0)]++;
        }
        Assert.All(octants, n => Assert.InRange(n, 400, 600));
    }
}
