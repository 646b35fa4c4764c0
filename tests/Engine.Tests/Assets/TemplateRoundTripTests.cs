using System.Numerics;
using Engine.Assets;
using Engine.Assets.Templates;

namespace Engine.Tests.Assets;

public sealed class TemplateRoundTripTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly ContentFixture _content;

    public TemplateRoundTripTests()
    {
        _content = new ContentFixture(_engine);
        Holder.WakeLog.Clear();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>Root (Holder) with children A (Mover, inactive grandchild C) and B; references cross the tree.</summary>
    static GameObject MakeTree()
    {
        var root = new GameObject("Root") { layer = 5, tag = "Player" };
        var holder = root.AddComponent<Holder>();
        var a = new GameObject("A");
        a.transform.SetParent(root.transform, false);
        a.transform.localPosition = new Vector3(1, 2, 3);
        a.transform.localRotation = Rotations.Euler(0, 90, 0);
        var mover = a.AddComponent<Mover>();
        var b = new GameObject("B");
        b.transform.SetParent(root.transform, false);
        b.transform.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("C");
        c.transform.SetParent(a.transform, false);
        c.SetActive(false);

        holder.target = b;
        holder.targetTransform = c.transform;
        holder.mover = mover;
        holder.items = [a, b, c];
        holder.count = 7;
        holder.label = "标签";
        holder.offset = new Vector3(0.5f, -1, 4);
        holder.tint = new Color(0.25f, 0.5f, 0.75f, 1);
        holder.mood = Mood.Angry;
        holder.settings = new Settings { level = 3, tags = ["x", "y"], focus = c };
        holder.numbers = [4, 5, 6];
        holder.Speed = 2.5f;
        holder.secret = 9;
        mover.speed = 1.5f;
        mover.owner = holder;
        return root;
    }

    Prefab BuildAndLoad(GameObject source)
    {
        _content.Bytes("gui/prefabs/tree.prefab", ObjectTreeWriter.WriteTemplate(source));
        EngineObject.DestroyNow(source);
        _content.Build();
        var bundle = _content.Open("gui/prefabs/tree.prefab.bundle");
        return bundle.LoadAsset<Prefab>("tree")!;
    }

    [Fact]
    public void Template_InstantiatedTwice_EachCopyReferencesOnlyItself()
    {
        var prefab = BuildAndLoad(MakeTree());
        var first = prefab.Instantiate();
        var second = prefab.Instantiate();

        foreach (var copy in new[] { first, second })
        {
            var holder = copy.GetComponent<Holder>()!;
            var a = copy.transform.Find("A")!.gameObject;
            var b = copy.transform.Find("B")!.gameObject;
            var c = copy.transform.Find("A/C")!;
            Assert.Same(b, holder.target);
            Assert.Same(c, holder.targetTransform);
            Assert.Same(a.GetComponent<Mover>(), holder.mover);
            Assert.Equal([a, b, c.gameObject], holder.items);
            Assert.Same(c.gameObject, holder.settings.focus);
            Assert.Same(holder, a.GetComponent<Mover>()!.owner);
        }
        Assert.NotSame(first.GetComponent<Holder>()!.target, second.GetComponent<Holder>()!.target);
        Assert.NotSame(first.GetComponent<Holder>()!.settings, second.GetComponent<Holder>()!.settings);
        Assert.NotSame(first.GetComponent<Holder>()!.numbers, second.GetComponent<Holder>()!.numbers);
    }

    [Fact]
    public void Template_KeepsValuesFlagsAndPlacement()
    {
        var copy = BuildAndLoad(MakeTree()).Instantiate();
        var holder = copy.GetComponent<Holder>()!;
        Assert.Equal((5, "Player"), (copy.layer, copy.tag));
        Assert.Equal((7, "标签", Mood.Angry, 2.5f, 9f), (holder.count, holder.label, holder.mood, holder.Speed, holder.secret));
        Assert.Equal(new Vector3(0.5f, -1, 4), holder.offset);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1), holder.tint);
        Assert.Equal(3, holder.settings.level);
        Assert.Equal(["x", "y"], holder.settings.tags);
        Assert.Equal([4, 5, 6], holder.numbers);
        var a = copy.transform.Find("A")!;
        Assert.Equal(new Vector3(1, 2, 3), a.localPosition);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), a.localRotation) < 0.01f);
        Assert.Equal(new Vector3(2, 2, 2), copy.transform.Find("B")!.localScale);
        Assert.False(copy.transform.Find("A/C")!.gameObject.activeSelf);
        Assert.Equal(1.5f, a.GetComponent<Mover>()!.speed);
    }

    [Fact]
    public void Instantiate_ThroughEngineObject_GivesTheLiveRoot()
    {
        var prefab = BuildAndLoad(MakeTree());
        var root = EngineObject.Instantiate<EngineObject>(prefab);
        var go = Assert.IsType<GameObject>(root);
        Assert.Equal("Root", go.name);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(prefab));
    }

    [Fact]
    public void Instantiate_WakesActiveObjectsOnceTogether_InFileOrder()
    {
        var prefab = BuildAndLoad(MakeTree());
        Holder.WakeLog.Clear();
        prefab.Instantiate();
        Assert.Equal(["Root", "A"], Holder.WakeLog);
    }

    [Fact]
    public void UnknownComponentType_LoadsWithoutIt_AndLogs()
    {
        _content.Text("gui/prefabs/odd.prefab", """
            { "root": { "id": 1, "name": "Odd", "components": [
                { "id": 2, "type": "NoSuchComponent", "fields": { "x": 1 } },
                { "id": 3, "type": "Mover", "fields": { "speed": 4, "owner": { "ref": 99 }, "nonsense": 1 } } ] } }
            """);
        _content.Build();
        using var log = new LogCapture();
        var prefab = _content.Open("gui/prefabs/odd.prefab.bundle").LoadAsset<Prefab>("odd")!;
        var go = prefab.Instantiate();

        Assert.Single(go.GetComponents<Component>(), c => c is not Transform);
        Assert.Equal(4, go.GetComponent<Mover>()!.speed);
        Assert.Null(go.GetComponent<Mover>()!.owner);
        Assert.Contains(log.Errors, e => e.Contains("NoSuchComponent") && e.Contains("odd"));
        Assert.Contains(log.Errors, e => e.Contains("id 99"));
        Assert.Contains(log.Warnings, w => w.Contains("nonsense"));
    }

    [Fact]
    public void BadFieldValue_LeavesTheFieldAtItsDefault_AndLogs()
    {
        _content.Text("gui/prefabs/bad.prefab", """
            { "root": { "name": "Bad", "components": [ { "type": "Holder", "fields": { "count": "many", "label": "ok", "offset": [1, 2] } } ] } }
            """);
        _content.Build();
        using var log = new LogCapture();
        var holder = _content.Open("gui/prefabs/bad.prefab.bundle").LoadAsset<Prefab>("bad")!.Instantiate().GetComponent<Holder>()!;
        Assert.Equal((0, "ok", Vector3.Zero), (holder.count, holder.label, holder.offset));
        Assert.Contains(log.Errors, e => e.Contains("Holder.count"));
        Assert.Contains(log.Errors, e => e.Contains("Holder.offset"));
    }

    [Fact]
    public void HandWrittenTemplate_WithCommentsAndTrailingCommas_Loads_AndBrokenJsonIsNamed()
    {
        _content.Text("gui/prefabs/noted.prefab", """
            // written by hand
            { "root": { "name": "Noted", /* one component */ "components": [ { "type": "Holder", "fields": { "count": 3, "label": "hi", }, }, ], }, }
            """);
        _content.Build();
        var holder = _content.Open("gui/prefabs/noted.prefab.bundle").LoadAsset<Prefab>("noted")!.Instantiate().GetComponent<Holder>()!;
        Assert.Equal((3, "hi"), (holder.count, holder.label));

        var e = Assert.Throws<AssetLoadException>(() => ObjectTreeReader.ReadTemplate("""{ "root": { "name": "Cut" """u8.ToArray(), "cut.prefab", null!));
        Assert.StartsWith("cut.prefab is not valid JSON", e.Message);
    }

    [Fact]
    public void SceneFromBundle_LoadsByName_AndWakesInFileOrder()
    {
        _content.Text("level/town/town.scene", """
            { "objects": [
              { "name": "First", "components": [ { "type": "Holder" } ] },
              { "name": "Second", "children": [ { "name": "Inner", "components": [ { "type": "Mover" } ] } ] },
              { "name": "Third", "components": [ { "type": "Mover" } ] } ] }
            """);
        _content.Build();
        var bundle = _content.Open("level/town.bundle");
        Assert.Equal(["town"], bundle.GetAllSceneNames());

        var scene = Scenes.Load("Town");
        Assert.NotNull(scene);
        Assert.Equal(["First", "Second", "Third"], scene!.GetRootObjects().Select(o => o.name));
        Assert.Equal(["First", "Inner", "Third"], Holder.WakeLog);

        bundle.Unload(true);
        Assert.False(Scenes.Exists("town"));
    }
}
