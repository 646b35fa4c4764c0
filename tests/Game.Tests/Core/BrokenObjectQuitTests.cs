using Engine;
using TQ;
using TQ.Mgr;
using TQ.TQScene;

namespace Game.Tests.Core;

/// <summary>
/// The ways a script run by the game's Lua host has broken objects so that the scene change or the quit threw: moving
/// or destroying objects of a tree while it is destroyed, making or parenting objects from a destroy callback,
/// parenting under an object already destroyed, members it may not set, components it may not destroy, a listener of
/// scene changes that raises. After each the scene change leaves none of the scene's objects alive, the quit runs
/// through, and the stored settings of the session are on disk.
/// </summary>
public sealed class BrokenObjectQuitTests : FrameworkFixture
{
    readonly CapturedLog _log = new();

    public BrokenObjectQuitTests()
    {
        AddLuaHost();
        ComponentTypes.RegisterAssembly(typeof(SceneView).Assembly);
        Scenes.RegisterBuiltIn("First", _ => { });
        Scenes.RegisterBuiltIn("Next", _ => { });
        Engine.Step(2);
        LuaResManager.SignLuaScriptAsInited(null);
        Lua("tq = tq or {} tq.SceneAdapter = tq.SceneAdapter or {} function tq.SceneAdapter.start() end");
    }

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }

    // Each chunk breaks objects of the active scene and lists in "watch" the objects that must not outlive it; one
    // that breaks them from a destroy callback sets "heard" when the callback ran. The last column is what the log
    // must say of the object or member (none where nothing failed).
    public static TheoryData<string, string, string?> Routes => new()
    {
        { "a destroy callback moves the siblings out of the tree being destroyed", """
            local root, a, b = GameObject('root'), GameObject('a'), GameObject('b')
            local ta, tb = a.transform, b.transform
            ta:SetParent(root.transform) tb:SetParent(root.transform)
            local view = GameObject('view')
            view.transform:SetParent(root.transform)
            view:AddComponent('SceneView')
            heard = false
            tq.SceneAdapter.onDestroy = function() heard = true ta:SetParent(nil) tb:SetParent(nil) end
            watch = { root, a, b, view }
            """, null },
        { "a destroy callback destroys its siblings on the spot", """
            local root, a, b = GameObject('root'), GameObject('a'), GameObject('b')
            a.transform:SetParent(root.transform) b.transform:SetParent(root.transform)
            local view = GameObject('view')
            view.transform:SetParent(root.transform)
            view:AddComponent('SceneView')
            heard = false
            tq.SceneAdapter.onDestroy = function() heard = true EngineObject.DestroyNow(a) EngineObject.DestroyNow(b) end
            watch = { root, a, b, view }
            """, null },
        { "a destroy callback makes an object in the scene being left", """
            GameObject('view'):AddComponent('SceneView')
            watch = {}
            heard = false
            -- as the sample's leave step does, it reads its own object's scene: an object is still there for its destroy callbacks
            tq.SceneAdapter.onDestroy = function(view)
              heard = view.gameObject.scene ~= nil
              watch[#watch + 1] = GameObject('made')
            end
            """, null },
        { "a destroy callback parents an object under the one being destroyed", """
            local view = GameObject('view')
            local held = view.transform
            view:AddComponent('SceneView')
            watch = { view }
            heard = false
            tq.SceneAdapter.onDestroy = function()
              heard = true
              local late = GameObject('late')
              watch[#watch + 1] = late
              late.transform:SetParent(held)
            end
            """, "cannot parent late under view: it was destroyed" },
        { "an object parented under one already destroyed", """
            local gone = GameObject('gone')
            local held = gone.transform
            EngineObject.DestroyNow(gone)
            local child = GameObject('child')
            watch = { child }
            pcall(function() child.transform:SetParent(held) end)
            """, "cannot parent child under gone: it was destroyed" },
        { "an object's transform set to nil", """
            local go = GameObject('x')
            watch = { go }
            pcall(function() go.transform = nil end)
            """, "GameObject.transform cannot be set by scripts" },
        { "an object's transform destroyed", """
            local go = GameObject('x')
            watch = { go }
            pcall(function() EngineObject.DestroyNow(go.transform) end)
            pcall(function() EngineObject.Destroy(go.transform, 0.01) end)
            """, "a transform is destroyed with its object" },
        { "an object's name and tag set to nil", """
            local go = GameObject('x')
            go.name = nil
            pcall(function() go.tag = nil end)
            watch = { go }
            """, null },
        { "a destroy callback that raises", """
            GameObject('view'):AddComponent('SceneView')
            watch = {}
            heard = false
            tq.SceneAdapter.onDestroy = function() heard = true error('the script broke') end
            """, "the script broke" },
        { "a listener of scene changes that raises", """
            watch = {}
            if not listening then
              listening = true
              Scenes.Loaded:Add(function() error('the listener broke') end)
              Scenes.Unloaded:Add(function() error('the listener broke') end)
            end
            """, "scene loaded: Next" },
    };

    // Straight on the host's state, so a chunk that fails fails the test.
    static object? Lua(string chunk) => AppFacade.luaManager!.lua!.DoString(chunk).FirstOrDefault();

    static GameObject[] Watched() => AppFacade.luaManager!.lua!.DoString("return table.unpack(watch)").OfType<GameObject>().ToArray();

    static void AssertGone(string route, string when, IEnumerable<GameObject> objects, IEnumerable<Scene> scenes)
    {
        foreach (var go in objects) Assert.True(go.IsDestroyed, $"{route}: {go.name ?? "(no name)"} outlived {when}");
        foreach (var scene in scenes) Assert.True(scene.rootCount == 0, $"{route}: {scene.rootCount} objects of {scene.name} outlived {when}");
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void AfterAScriptBreaksObjects_TheSceneChangeLeavesNothingOfTheScene_AndTheQuitSavesTheSettings(string route, string chunk, string? said)
    {
        var first = Scenes.Load("First")!;
        Engine.Step(2);
        Lua(chunk);
        Engine.Step(2);
        StoredSettings.SetString("session", "kept");

        Scenes.Load("Next");
        Engine.Step(2);
        Assert.NotEqual(false, Lua("return heard"));
        // What a destroy callback made is in the list by now.
        AssertGone(route, "the scene change", Watched(), [first]);

        // Broken again in the next scene, so the quit meets it too.
        Lua(chunk);
        Engine.Step(2);
        var watched = Watched();
        Engine.Loop.Quit();
        AssertGone(route, "the quit", watched, Enumerable.Range(0, Scenes.loadedCount).Select(Scenes.GetAt).Append(Scenes.kept));
        var saved = Path.Combine(Engine.Root, "data", "settings.json");
        Assert.True(File.Exists(saved) && File.ReadAllText(saved).Contains("\"session\""), $"{route}: the settings were not saved");
        if (said is not null) Assert.True(_log.Entries.Any(e => e.text.Contains(said)), $"{route}: the log does not say \"{said}\"");
    }

    [Fact]
    public void ATransformReplacedWhileAScriptHoldsIt_IsGoneForTheScript()
    {
        Scenes.Load("First");
        Assert.Equal(true, Lua("""
            local parent, go = GameObject('parent'), GameObject('x')
            go.transform:SetParent(parent.transform)
            local old = go.transform
            go:AddComponent('RectTransform')
            -- the old transform still knows the parent: moving it would make the object a root while it is a child
            old:SetParent(nil)
            return old.parent == nil and go.transform.parent ~= nil
            """));
        Assert.DoesNotContain(Scenes.active.GetRootObjects(), r => r.name == "x");
    }
}
