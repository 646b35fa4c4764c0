using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Assets;
using Engine.Navigation;

namespace BundleBuilder;

/// <summary>
/// Bakes the navigation mesh of a level scene that holds a "NavMeshSurface": from the scene's box colliders and the
/// meshes of its mesh renderers (models imported in the same build), on the surface's layers and, if it collects its
/// children only, under it. The mesh goes into the scene's bundle as "&lt;scene&gt;_navmesh", and the surface's
/// "bakedData" names it, so the level loads its mesh instead of building it.
/// </summary>
public static class NavMeshBaker
{
    public const string SurfaceType = nameof(NavMeshSurface);

    /// <summary>The baked entry and the scene rewritten to name it, or null when the scene has no surface.</summary>
    public static (BundleEntry navMesh, byte[] scene)? Bake(byte[] sceneJson, string bundle, string sceneName, IReadOnlyDictionary<string, Mesh> meshes, string source)
    {
        var scene = JsonNode.Parse(sceneJson) as JsonObject ?? throw new BuildException($"{source}: not a scene object");
        var objects = scene["objects"] as JsonArray ?? [];
        var surface = FindSurface(objects);
        if (surface is null) return null;
        var fields = surface.Value.component["fields"] as JsonObject;
        var settings = new NavMeshBuildSettings
        {
            agentRadius = Float(fields?["buildSettings"]?["agentRadius"], 0.5f),
            agentHeight = Float(fields?["buildSettings"]?["agentHeight"], 2f),
            agentSlope = Float(fields?["buildSettings"]?["agentSlope"], 45f),
            agentClimb = Float(fields?["buildSettings"]?["agentClimb"], 0.4f),
            cellSize = Float(fields?["buildSettings"]?["cellSize"], 0.1f),
        };
        int layerMask = (int)Float(fields?["layerMask"], -1);
        int area = (int)Float(fields?["defaultArea"], 0);
        bool childrenOnly = fields?["collectObjects"] is JsonValue c && (c.ToString() is "Children" or "children" or "1");

        var sources = new List<NavMeshBuildSource>();
        var walk = childrenOnly ? [surface.Value.owner] : objects.OfType<JsonObject>().ToList();
        foreach (var root in walk) Collect(root, childrenOnly ? WorldOf(objects, surface.Value.owner) : Matrix4x4.Identity, layerMask, area, meshes, sources, source);
        var data = NavMeshBuilder.Build(settings, sources);
        if (data.polygonCount == 0) throw new BuildException($"{source}: the navigation surface found no walkable ground");

        string name = sceneName + "_navmesh";
        fields ??= (JsonObject)(surface.Value.component["fields"] = new JsonObject());
        fields["bakedData"] = new JsonObject { ["asset"] = $"{bundle}:{name}" };
        return (new BundleEntry(name, nameof(TextAsset), NavMeshDataFile.Write(data)), Encoding.UTF8.GetBytes(scene.ToJsonString()));
    }

    static (JsonObject owner, JsonObject component)? FindSurface(JsonArray objects)
    {
        foreach (var o in objects.OfType<JsonObject>())
        {
            foreach (var comp in (o["components"] as JsonArray ?? []).OfType<JsonObject>())
                if (comp["type"]?.ToString() is SurfaceType or "Engine.Navigation." + SurfaceType) return (o, comp);
            if (o["children"] is JsonArray children && FindSurface(children) is { } found) return found;
        }
        return null;
    }

    /// <summary>The world matrix of the parent of <paramref name="target"/>'s transform chain, times its own.</summary>
    static Matrix4x4 WorldOf(JsonArray objects, JsonObject target)
    {
        bool Find(JsonArray list, Matrix4x4 parent, out Matrix4x4 world)
        {
            foreach (var o in list.OfType<JsonObject>())
            {
                var m = Local(o) * parent;
                if (o == target) { world = parent; return true; }
                if (o["children"] is JsonArray children && Find(children, m, out world)) return true;
            }
            world = Matrix4x4.Identity;
            return false;
        }
        Find(objects, Matrix4x4.Identity, out var w);
        return w;
    }

    static void Collect(JsonObject o, Matrix4x4 parent, int layerMask, int area, IReadOnlyDictionary<string, Mesh> meshes, List<NavMeshBuildSource> sources, string source)
    {
        var world = Local(o) * parent;
        int layer = (int)Float(o["layer"], 0);
        if ((layerMask & (1 << layer)) != 0)
        {
            var components = (o["components"] as JsonArray ?? []).OfType<JsonObject>().ToList();
            bool drawn = components.Any(c => c["type"]?.ToString() is "MeshRenderer" or "Engine.Graphics.MeshRenderer");
            foreach (var comp in components)
            {
                var type = comp["type"]?.ToString();
                var fields = comp["fields"] as JsonObject;
                if (type is "BoxCollider" or "Engine.Physics.BoxCollider" && fields?["isTrigger"]?.GetValue<bool>() != true)
                {
                    var size = Vector(fields?["size"], Vector3.One);
                    var centre = Vector(fields?["center"], Vector3.Zero);
                    Matrix4x4.Decompose(world, out var scale, out var rotation, out _);
                    sources.Add(NavMeshBuildSource.Box(Vector3.Transform(centre, world), Vector3.Abs(size * scale), rotation, area));
                }
                else if (type is "MeshFilter" or "Engine.Graphics.MeshFilter" && drawn && fields?["sharedMesh"]?["asset"]?.ToString() is { } reference)
                {
                    if (!meshes.TryGetValue(reference, out var mesh))
                        throw new BuildException($"{source}: the navigation surface needs mesh {reference}, which no model of this build holds");
                    sources.Add(NavMeshBuildSource.FromMesh(mesh, world, area));
                }
            }
        }
        foreach (var child in (o["children"] as JsonArray ?? []).OfType<JsonObject>()) Collect(child, world, layerMask, area, meshes, sources, source);
    }

    static Matrix4x4 Local(JsonObject o)
    {
        var t = o["transform"] as JsonObject;
        var position = Vector(t?["position"], Vector3.Zero);
        var rotation = Vector(t?["rotation"], Vector3.Zero);
        var scale = Vector(t?["scale"], Vector3.One);
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(rotation)) * Matrix4x4.CreateTranslation(position);
    }

    static Vector3 Vector(JsonNode? n, Vector3 fallback) =>
        n is JsonArray a && a.Count >= 3 ? new Vector3(Float(a[0], 0), Float(a[1], 0), Float(a[2], 0)) : fallback;

    static float Float(JsonNode? n, float fallback) =>
        n is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : fallback;
}
