using System.Text;
using BundleBuilder;

namespace Game.Tests.Resources;

/// <summary>A small content folder built with the real bundle builder into the package's bundle folder.</summary>
public sealed class BundleContent
{
    public BundleContent(string root)
    {
        Folder = Path.Combine(root, "content");
        Directory.CreateDirectory(Folder);
        Text(BuildRules.FileName, """
            data            folder
            shader/*        folder
            level/*         folder
            """);
        Text("data/notes.txt", "hello");
        Text("data/other.txt", "other");
        Text("shader/lib/a.svc", """{ "variants": [ { "shader": "S", "pass": "P", "keywords": ["K"] } ] }""");
        Text("shader/lib/b_Instancing.svc", """{ "variants": [] }""");
        Text("shader/lib/c.svc", """{ "variants": [] }""");
        Text("level/town/town.scene", """{ "objects": [ { "id": 1, "name": "TownRoot" } ] }""");
        Text("level/cave/cave.scene", """{ "objects": [ { "id": 1, "name": "CaveRoot" } ] }""");
    }

    public string Folder { get; }
    public static string Package => Engine.App.streamingAssetsPath;
    public static string BundlesFolder => Path.Combine(Package, ContentBuilder.BundlesFolder);

    public BundleContent Text(string path, string text)
    {
        var full = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, Encoding.UTF8.GetBytes(text));
        return this;
    }

    public BundleContent Build()
    {
        new ContentBuilder(Folder).Build(Package);
        return this;
    }

    public static string BundlePath(string bundle) => Path.Combine(BundlesFolder, bundle);
}
