using BundleBuilder;
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class BundleBuilderTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly ContentFixture _content;

    public BundleBuilderTests()
    {
        _content = new ContentFixture(_engine);
        _content.Copy("pictures/checker.png", "textures/stone.png")
            .Copy("pictures/green.jpg", "textures/grass.jpg")
            .Copy("pictures/checker.png", "gui/atlas/common/btn.png")
            .Text("shader/materials/green.mat", """{ "shader": "Simple/Color", "textures": { "_MainTex": "textures/stone.png" } }""")
            .Text("gui/prefabs/icon.prefab", """{ "root": { "name": "Icon", "components": [ { "type": "Holder", "fields": { "icon": { "asset": "gui/atlas/common:btn" } } } ] } }""")
            .Copy("hero.gltf", "models/hero.gltf")
            .Text("data/notes.txt", "hello");
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("textures/a.png", "textures.bundle")]
    [InlineData("textures/deep/a.png", "textures.bundle")]
    [InlineData("gui/atlas/common/a.png", "gui/atlas/common.bundle")]
    [InlineData("gui/atlas/common/sub/a.png", "gui/atlas/common.bundle")]
    [InlineData("GUI/Prefabs/Main.prefab", "gui/prefabs/main.prefab.bundle")]
    [InlineData("gui/atlas/loose.png", null)]
    [InlineData("other/a.txt", null)]
    public void Rules_PickTheLongestMatchingFolder(string file, string? bundle)
    {
        var rules = BuildRules.Parse(ContentFixture.DefaultRules, "test.rules");
        Assert.Equal(bundle, rules.BundleFor(file)?.bundle);
    }

    [Theory]
    [InlineData("textures", "needs a folder and a mode")]
    [InlineData("textures bundle", "unknown mode")]
    [InlineData("textures folder shiny", "unknown flag")]
    [InlineData("../up folder", "leaves the content folder")]
    public void Rules_RefuseMalformedLines_WithTheirLine(string line, string problem)
    {
        var e = Assert.Throws<BuildException>(() => BuildRules.Parse("# comment\n" + line, "x.rules"));
        Assert.Contains("x.rules:2", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void ASpriteFile_IsARectangleOfASheet_AndOneWithoutASheetStopsTheBuild()
    {
        _content.Text("gui/atlas/common/left.sprite", """{ "texture": "gui/atlas/common:btn", "rect": [2, 0, 4, 4], "pivot": [0, 1], "pixelsPerUnit": 4 }""");
        _content.Build();
        var bundle = _content.Open("gui/atlas/common.bundle");
        var left = bundle.LoadAsset<Sprite>("left")!;
        var sheet = bundle.LoadAsset<Texture2D>("btn")!;
        Assert.Same(sheet, left.texture);
        Assert.Equal((new System.Numerics.Vector2(0, -1), new System.Numerics.Vector2(1, 0)), (left.vertexMin, left.vertexMax));
        Assert.Equal((new System.Numerics.Vector2(2f / 6, 0), System.Numerics.Vector2.One), (left.uvMin, left.uvMax));

        _content.Text("gui/atlas/common/lost.sprite", """{ "rect": [0, 0, 4, 8] }""");
        var e = Assert.Throws<BuildException>(() => _content.Build());
        Assert.Contains("lost.sprite", e.Message);
    }

    [Fact]
    public void Build_IsDeterministic_AndHashesFollowContent()
    {
        var first = new ContentBuilder(_content.Folder).BuildAll();
        var second = new ContentBuilder(_content.Folder).BuildAll();
        Assert.Equal(first.Keys, second.Keys);
        foreach (var key in first.Keys) Assert.Equal(first[key], second[key]);

        _content.Build();
        var hash = _content.Manifest().GetHash("data.bundle");
        Assert.Equal(BundleFile.HashOf(first["data.bundle"]), hash);
        _content.Text("data/notes.txt", "changed");
        var report = _content.Build();
        Assert.NotEqual(hash, _content.Manifest().GetHash("data.bundle"));
        Assert.Equal(2, report.Written);
        Assert.Equal(report.Bundles.Count - 2, report.Unchanged);
    }

    [Fact]
    public void Build_ListsEveryBundleWithItsDigestAndSize_BesideTheBundleFolder()
    {
        _content.Build();
        var list = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_content.Package, ContentBuilder.FileListName))).RootElement;
        var bundles = Directory.GetFiles(_content.BundlesFolder, "*", SearchOption.AllDirectories);
        Assert.Equal(bundles.Length, list.EnumerateObject().Count());
        foreach (var file in bundles)
        {
            var name = Path.GetRelativePath(_content.BundlesFolder, file).Replace('\\', '/');
            var entry = list.GetProperty(name);
            var bytes = File.ReadAllBytes(file);
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)), entry.GetProperty("md5").GetString());
            Assert.Equal(bytes.Length, entry.GetProperty("size").GetInt32());
        }
    }

    [Fact]
    public void Manifest_ListsEveryBundle_WithDirectDependenciesOnly()
    {
        _content.Text("gui/prefabs/panel.prefab", """{ "root": { "name": "P", "components": [ { "type": "Holder", "fields": { "material": { "asset": "shader/materials:green" } } } ] } }""");
        _content.Build();
        var manifest = _content.Manifest();
        Assert.Equal(["data.bundle", "gui/atlas/common.bundle", "gui/prefabs/icon.prefab.bundle", "gui/prefabs/panel.prefab.bundle",
            "models/hero.gltf.bundle", "shader/materials.bundle", "textures.bundle"], manifest.GetAllBundles());
        Assert.Equal(["textures.bundle"], manifest.GetDirectDependencies("shader/materials.bundle"));
        Assert.Equal(["shader/materials.bundle"], manifest.GetDirectDependencies("gui/prefabs/panel.prefab.bundle"));
        Assert.Equal(["gui/atlas/common.bundle"], manifest.GetDirectDependencies("gui/prefabs/icon.prefab.bundle"));
        Assert.Empty(manifest.GetDirectDependencies("gui/atlas/common.bundle"));
        Assert.Empty(manifest.GetDirectDependencies("no/such.bundle"));
        Assert.All(manifest.GetAllBundles(), b => Assert.Matches("^[0-9a-f]{32}$", manifest.GetHash(b)));
    }

    [Theory]
    [InlineData("gui/prefabs/broken.prefab", """{ "root": { "name": "B", "components": [ { "type": "Holder", "fields": { "icon": { "asset": "gui/atlas/common:nothing" } } } ] } }""", "gui/atlas/common:nothing")]
    [InlineData("gui/prefabs/broken.prefab", """{ "root": { "name": "B", "children": [ { "name": "C", "components": [ { "type": "Holder", "fields": { "icon": { "asset": "nowhere/x.png" } } } ] } ] } }""", "nowhere/x.png")]
    [InlineData("shader/materials/broken.mat", """{ "shader": "S", "textures": { "_MainTex": "textures/missing.png" } }""", "textures/missing.png")]
    public void Build_RefusesAReferenceToAMissingAsset_NamingFileAndAsset(string path, string json, string missing)
    {
        _content.Text(path, json);
        var e = Assert.Throws<BuildException>(() => _content.Build());
        Assert.Contains(path, e.Message);
        Assert.Contains($"\"{missing}\"", e.Message);
    }

    [Theory]
    [InlineData("textures/fake.png", "not a PNG or JPEG")]
    [InlineData("shader/lib/bad.glsl", "needs both #vertex and #fragment")]
    [InlineData("data/bad.asset", "not valid JSON")]
    public void Build_RefusesMalformedSources(string path, string problem)
    {
        _content.Text(path, path.EndsWith(".glsl") ? "#pass P\n#vertex\nvoid main(){}\n" : "{ not json");
        var e = Assert.Throws<BuildException>(() => _content.Build());
        Assert.Contains(path, e.Message);
        Assert.Contains(problem, e.Message);
    }

    const string FullScreenPass = """
        #pass P
        #vertex
        #include "../common/fullscreen.glslinc"
        #fragment
        #include "tint.glslinc"
        void main() { fragColor = Tint(); }
        """;

    [Fact]
    public void AShadersIncludes_AreReplacedByTheirFiles_NestedOnes_Too_AndTheSharedFilesAreNotBundled()
    {
        _content.Text("shader/common/fullscreen.glslinc", "#version 330\nin vec3 vertexPosition;\nvoid main() { gl_Position = vec4(vertexPosition, 1.0); }\n")
            .Text("shader/lib/tint.glslinc", "#version 330\n#include \"colour.glslinc\"\nvec4 Tint() { return Colour; }")
            .Text("shader/lib/colour.glslinc", "out vec4 fragColor;\nconst vec4 Colour = vec4(1.0);\n")
            .Text("shader/lib/full.glsl", "#shader Test/Full\n" + FullScreenPass);
        var report = _content.Build();
        Assert.DoesNotContain(report.Warnings, w => w.Contains(".glslinc"));
        var bundle = _content.Open("shader/lib.bundle");
        var pass = bundle.LoadAsset<Shader>("full")!.passes[0];
        Assert.Equal("#version 330\nin vec3 vertexPosition;\nvoid main() { gl_Position = vec4(vertexPosition, 1.0); }\n", pass.vertexSource);
        Assert.Equal("#version 330\nout vec4 fragColor;\nconst vec4 Colour = vec4(1.0);\nvec4 Tint() { return Colour; }\nvoid main() { fragColor = Tint(); }\n",
            pass.fragmentSource);
        Assert.DoesNotContain(bundle.GetAllAssetNames(), n => n.Contains("glslinc") || n == "tint" || n == "colour");
    }

    [Fact]
    public void TheEnginesShadowInclude_GivesTheEnginesOwnShadowLookup()
    {
        _content.Text("shader/lib/shaded.glsl", "#shader Test/Shaded\n#pass P\n#vertex\nvoid main() {}\n#fragment\n#include \"engine:shadows\"\nvoid main() {}");
        _content.Build();

        var pass = _content.Open("shader/lib.bundle").LoadAsset<Shader>("shaded")!.passes[0];
        Assert.Equal(Engine.Rendering.ShadowSampling.FragmentGlsl + "\nvoid main() {}\n", pass.fragmentSource);
    }

    [Theory]
    [InlineData("#include \"nowhere.glslinc\"", "\"nowhere.glslinc\", which does not exist")]
    [InlineData("#include \"../../../outside.glslinc\"", "which is not inside the content folder")]
    [InlineData("#include \"loop.glslinc\"", "\"loop.glslinc\", which is already being included")]
    [InlineData("#include loop.glslinc", "an include names its file in double quotes")]
    public void ABadInclude_StopsTheBuild_NamingTheFileAndLine(string include, string problem)
    {
        _content.Text("shader/lib/loop.glslinc", "#include \"loop.glslinc\"\n")
            .Text("shader/lib/bad.glsl", "#shader Test/Bad\n#pass P\n#vertex\n" + include + "\n#fragment\nvoid main() {}\n");
        File.WriteAllText(Path.Combine(_content.Folder, "..", "outside.glslinc"), "void f() {}");
        var e = Assert.Throws<BuildException>(() => _content.Build());
        Assert.Contains(problem, e.Message);
        Assert.Contains(include.Contains("loop.glslinc\"") ? "shader/lib/loop.glslinc: line 1" : "shader/lib/bad.glsl: line 4", e.Message);
    }

    /// <summary>Valid JSON the builder reads into: the builder's own process says which file and member, in one line, and fails.</summary>
    [Theory]
    [InlineData("shader/materials/list.mat", "[1, 2]", "the root is an array, not an object")]
    [InlineData("shader/materials/odd.mat", """{ "shader": "S", "textures": ["textures/stone.png"] }""", "textures is an array, not an object")]
    [InlineData("data/hero.controller", """{ "layers": [1] }""", "layers[0] is a number, not an object")]
    [InlineData("data/hero.controller", """{ "layers": { "base": {} } }""", "layers is an object, not an array")]
    [InlineData("data/hero.controller", """{ "layers": [ { "states": [ null ] } ] }""", "layers[0].states[0] is null, not an object")]
    [InlineData("gui/prefabs/twice.prefab", """{ "root": { "name": "A", "name": "B" } }""", "root.name is written twice")]
    [InlineData("data/table.asset", """{ "rows": [ { "id": 1 }, { "id": 2, "id": 3 } ] }""", "rows[1].id is written twice")]
    [InlineData("data/walk.anim", """{ "length": 1, "curves": [ { "path": "a", "property": "position", "times": [0, 1], "values": [0, 0, 0] } ] }""", "animation clip walk: curve a.position has 2 keys but 3 values")]
    [InlineData("data/walk.anim", """{ "length": 1, "curves": [ { "path": "a", "property": "position", "times": [1, 0], "values": [0, 0, 0, 0, 0, 0] } ] }""", "animation clip walk: curve a.position has keys out of time order")]
    public void Builder_RefusesJsonOfTheWrongShape_NamingFileAndMember(string path, string json, string problem)
    {
        _content.Text(path, json);

        var (code, output) = RunBuilder(_content.Folder, Path.Combine(_engine.Root, "out"));

        Assert.True(code == 1, $"exit code {code}: {output}");
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal($"error: {path}: {problem}", line);
    }

    // The glTF library walks the node tree recursively: a deep chain would overflow the builder's stack.
    [Theory]
    [InlineData("a chain of 50,000 nodes", "its node tree is deeper than 256 levels")]
    [InlineData("a node that is its own child", "node 0 is its own ancestor")]
    [InlineData("a child index past the list", "a node names child 7, which is not in its 2 nodes")]
    public void Builder_RefusesANodeTreeItCannotWalk_NamingTheFile(string tree, string problem)
    {
        var nodes = tree switch
        {
            "a chain of 50,000 nodes" => string.Join(", ", Enumerable.Range(0, 50_000).Select(i => i < 49_999 ? $$"""{ "children": [{{i + 1}}] }""" : "{}")),
            "a node that is its own child" => """{ "children": [0] }""",
            _ => """{ "children": [1] }, { "children": [7] }""",
        };
        _content.Text("models/deep.gltf", $$"""{ "asset": { "version": "2.0" }, "nodes": [ {{nodes}} ] }""");

        var (code, output) = RunBuilder(_content.Folder, Path.Combine(_engine.Root, "out"));

        Assert.True(code == 1, $"exit code {code}: {output}");
        Assert.Equal($"error: models/deep.gltf: {problem}", Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
    }

    [Theory]
    [InlineData("data/elsewhere", true)]
    [InlineData("data/secret.txt", false)]
    [InlineData("data/deep/er/thing.asset", false)]
    public void Build_RefusesASymbolicLinkOutOfTheContentFolder(string link, bool toFolder)
    {
        var outside = Path.Combine(_engine.Root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "not content");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_content.Folder, link))!);
        // A relative link that climbs out, as a checked-in link would.
        var target = Path.GetRelativePath(Path.GetDirectoryName(Path.Combine(_content.Folder, link))!, toFolder ? outside : Path.Combine(outside, "secret.txt"));
        File.CreateSymbolicLink(Path.Combine(_content.Folder, link), target);

        var e = Assert.Throws<BuildException>(() => _content.Build());

        Assert.Equal($"{link}: a symbolic link to {(toFolder ? outside : Path.Combine(outside, "secret.txt"))}, outside the content folder; not followed", e.Message);
        Assert.False(Directory.Exists(_content.BundlesFolder), "nothing was written");
    }

    [Theory]
    [InlineData("../../outside/buffer.bin", false)]
    [InlineData("{outside}/buffer.bin", false)]
    [InlineData(".linked.bin", false)]
    [InlineData("inside.bin", true)]
    [InlineData("../data/inside.bin", true)]
    public void Build_ReadsOnlyModelFilesInsideTheContentFolder(string uri, bool builds)
    {
        var outside = Path.Combine(_engine.Root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllBytes(Path.Combine(outside, "buffer.bin"), new byte[4]);
        _content.Bytes("models/inside.bin", new byte[4]).Bytes("data/inside.bin", new byte[4]);
        // Hidden, so the walk of the folder passes it by and only the model names it.
        File.CreateSymbolicLink(Path.Combine(_content.Folder, "models", ".linked.bin"), Path.Combine(outside, "buffer.bin"));
        uri = uri.Replace("{outside}", outside);
        _content.Text("models/box.gltf", $$"""{ "asset": { "version": "2.0" }, "buffers": [ { "uri": "{{uri}}", "byteLength": 4 } ] }""");

        if (builds)
        {
            Assert.Contains("models/box.gltf.bundle", _content.Build().Bundles);
            return;
        }
        var e = Assert.Throws<BuildException>(() => _content.Build());
        Assert.Equal($"models/box.gltf: names the file \"{uri}\", which is not inside the content folder", e.Message);
    }

    [Fact]
    public void Build_FollowsLinksInsideTheContentFolder_AndWalksAFolderOnce()
    {
        File.CreateSymbolicLink(Path.Combine(_content.Folder, "data", "alias.txt"), "notes.txt");
        File.CreateSymbolicLink(Path.Combine(_content.Folder, "data", "again"), "../data");

        var report = _content.Build();

        Assert.Contains("data.bundle", report.Bundles);
        var bundle = _content.Open("data.bundle");
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("alias")!.text);
        bundle.Unload(false);
    }

    static (int code, string output) RunBuilder(params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(ContentBuilder).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(psi)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + error.Result);
    }

    [Fact]
    public void Build_RemovesStaleBundles_AndWarnsAboutUncoveredFiles()
    {
        _content.Build();
        Assert.True(File.Exists(_content.BundlePath("gui/prefabs/icon.prefab.bundle")));
        File.Delete(Path.Combine(_content.Folder, "gui/prefabs/icon.prefab"));
        _content.Text("loose/readme.txt", "x");
        File.WriteAllText(Path.Combine(_content.BundlesFolder, "keep.me"), "not a bundle");
        var report = _content.Build();
        Assert.False(File.Exists(_content.BundlePath("gui/prefabs/icon.prefab.bundle")));
        Assert.True(File.Exists(Path.Combine(_content.BundlesFolder, "keep.me")));
        Assert.Equal(1, report.Removed);
        Assert.Contains(report.Warnings, w => w.Contains("loose/readme.txt"));
    }

    [Fact]
    public void BuiltIns_AreCopied_AndTheirTemplatesChecked()
    {
        var builtin = Path.Combine(_engine.Root, "builtin-src");
        Directory.CreateDirectory(Path.Combine(builtin, "Data"));
        File.WriteAllText(Path.Combine(builtin, "Data", "words.json"), "{}");
        Directory.CreateDirectory(Path.Combine(builtin, "Prefabs"));
        File.WriteAllText(Path.Combine(builtin, "Prefabs", "Box.prefab"), """{ "root": { "name": "Box", "components": [ { "type": "Holder", "fields": { "icon": { "asset": "Sprites/none" } } } ] } }""");
        var e = Assert.Throws<BuildException>(() => BuiltInCopier.Copy(builtin, _content.Package));
        Assert.Contains("Prefabs/Box.prefab", e.Message);
        Assert.Contains("Sprites/none", e.Message);

        File.Delete(Path.Combine(builtin, "Prefabs", "Box.prefab"));
        var (written, _, _) = BuiltInCopier.Copy(builtin, _content.Package);
        Assert.Equal(1, written);
        Assert.True(File.Exists(Path.Combine(_content.Package, "builtin", "Data", "words.json")));
    }
}
