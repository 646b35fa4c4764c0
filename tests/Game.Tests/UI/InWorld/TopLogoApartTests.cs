using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Entites;
using TQ.Panel;

namespace Game.Tests.UI.InWorld;

/// <summary>
/// The registry keeps the labels it placed apart on the screen: nearest first, a label whose box meets a nearer one's
/// rises just above it, and one that meets none stands on its own point.
/// </summary>
public sealed class TopLogoApartTests : InWorldFixture
{
    // About a pixel a label unit at the fixture's screen, as the game's 3D root gives its labels.
    public TopLogoApartTests() => UI.ui3DRoot!.transform.localScale = new Vector3(0.0016f);

    /// <summary>A monster's label at <paramref name="at"/> drawing a quad of the given size in label units under its scaler.</summary>
    MonsterTopLogo Drawn(Vector3 at, out EntityMonster monster, float width = 96, float height = 30)
    {
        monster = Actor<EntityMonster>(at);
        var label = Label<MonsterTopLogo>();
        var part = new GameObject("Bar");
        part.transform.SetParent(label.transform.Find(TopLogo.ScalerName), false);
        var mesh = new Mesh("quad")
        {
            vertices = [new(-width / 2, 0, 0), new(-width / 2, height, 0), new(width / 2, height, 0), new(width / 2, 0, 0)],
        };
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        part.AddComponent<MeshFilter>().sharedMesh = mesh;
        part.AddComponent<MeshRenderer>();
        label.Init(monster, false);
        return label;
    }

    static Vector4 Box(TopLogo label) => label.ScreenBox(null);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OfTwoLabelsOnOneLineOfSight_TheFartherRisesJustAboveTheNearer_WhicheverRegisteredFirst(bool farFirst)
    {
        LocalPlayer(new Vector3(0, 0, -5));
        TopLogo near, far;
        if (farFirst) (far, near) = (Drawn(new Vector3(0, 0, 20), out _), Drawn(new Vector3(0, 0, 10), out _));
        else (near, far) = (Drawn(new Vector3(0, 0, 10), out _), Drawn(new Vector3(0, 0, 20), out _));
        Engine.Step();
        var (a, b) = (Box(near), Box(far));
        Assert.NotEqual(Vector4.Zero, a);
        Assert.Equal(new Vector3(0, 0, 10), near.transform.position);
        Assert.Equal(a.W + TopLogoDepthSort.LabelGap, b.Y, 2);
        Assert.Equal(a.X, b.X, 2);
        Assert.Equal(a.Z - a.X, b.Z - b.X, 2);
        // Risen on the screen only: at the depth of its own point.
        Assert.Equal(20, Vector3.Dot(far.transform.position - World.transform.position, World.transform.forward), 3);
    }

    [Fact]
    public void LabelsStackAboveEachOther_AndOneThatMeetsNoneStaysOnItsPoint()
    {
        LocalPlayer(new Vector3(0, 0, -5));
        var labels = new[] { 10f, 15f, 20f }.Select(z => Drawn(new Vector3(0, 0, z), out _)).ToArray();
        var aside = Drawn(new Vector3(8, 0, 15), out _);
        Engine.Step();
        for (int i = 1; i < labels.Length; i++)
            Assert.Equal(Box(labels[i - 1]).W + TopLogoDepthSort.LabelGap, Box(labels[i]).Y, 2);
        Assert.Equal(new Vector3(8, 0, 15), aside.transform.position);
    }

    [Fact]
    public void ALabelGoesBackToItsPoint_OnceTheNearerOneNoLongerMeetsIt()
    {
        LocalPlayer(new Vector3(0, 0, -5));
        Drawn(new Vector3(0, 0, 10), out var nearMonster);
        var far = Drawn(new Vector3(0, 0, 20), out _);
        Engine.Step();
        Assert.NotEqual(new Vector3(0, 0, 20), far.transform.position);
        nearMonster.positionAgent!.position = new Vector3(6, 0, 10);
        Engine.Step();
        Assert.Equal(new Vector3(0, 0, 20), far.transform.position);
    }

    [Fact]
    public void LabelsThatDrawNothing_OrAreSwitchedOff_TakeNoRoom()
    {
        LocalPlayer(new Vector3(0, 0, -5));
        var blank = Drawn(new Vector3(0, 0, 10), out _);
        foreach (var r in blank.gameObject.GetComponentsInChildren<MeshRenderer>()) r.enabled = false;
        var hidden = Drawn(new Vector3(0, 0, 12), out _);
        hidden.visibleNear = 100;
        var far = Drawn(new Vector3(0, 0, 20), out _);
        Engine.Step();
        Assert.False(hidden.gameObject.activeSelf);
        Assert.Equal(Vector4.Zero, Box(blank));
        Assert.Equal(new Vector3(0, 0, 20), far.transform.position);
    }
}
