using System.Buffers.Binary;
using System.Text.Json;

namespace BundleBuilder;

/// <summary>
/// Reads a glTF file's node list on its own, before the glTF library sees the file: the library walks the node tree
/// recursively, and a chain of tens of thousands of nodes overflows the stack, which no handler can catch. A tree
/// deeper than <see cref="MaxDepth"/>, a node that is its own ancestor or a child index outside the list stops the
/// build with the file named.
/// </summary>
public static class GltfHierarchyCheck
{
    public const int MaxDepth = 256;

    public static void Check(byte[] file, string source)
    {
        if (Json(file) is not { } json) return;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { return; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("nodes", out var nodes) ||
                nodes.ValueKind != JsonValueKind.Array) return;
            var children = new List<int[]>();
            foreach (var node in nodes.EnumerateArray())
                children.Add(node.ValueKind == JsonValueKind.Object && node.TryGetProperty("children", out var list) && list.ValueKind == JsonValueKind.Array
                    ? list.EnumerateArray().Select(c => c.TryGetInt32(out var i) ? i : -1).ToArray()
                    : []);
            Walk(children, source);
        }
    }

    static void Walk(List<int[]> children, string source)
    {
        var hasParent = new bool[children.Count];
        foreach (var list in children)
            foreach (var c in list)
            {
                if (c < 0 || c >= children.Count) throw new BuildException($"{source}: a node names child {c}, which is not in its {children.Count} nodes");
                hasParent[c] = true;
            }
        var depth = new int[children.Count];
        var pending = new Stack<int>();
        for (int root = 0; root < children.Count; root++)
        {
            if (hasParent[root]) continue;
            depth[root] = 1;
            pending.Push(root);
            while (pending.Count > 0)
            {
                int n = pending.Pop();
                foreach (var c in children[n])
                {
                    if (depth[c] != 0) throw new BuildException($"{source}: node {c} has two parents or is its own ancestor");
                    depth[c] = depth[n] + 1;
                    if (depth[c] > MaxDepth) throw new BuildException($"{source}: its node tree is deeper than {MaxDepth} levels");
                    pending.Push(c);
                }
            }
        }
        int unplaced = Array.IndexOf(depth, 0);
        if (unplaced >= 0) throw new BuildException($"{source}: node {unplaced} is its own ancestor");
    }

    /// <summary>The JSON part: the whole of a ".gltf" file, the first chunk of a binary ".glb".</summary>
    static ReadOnlyMemory<byte>? Json(byte[] file)
    {
        if (file.Length < 4 || !file.AsSpan(0, 4).SequenceEqual("glTF"u8)) return file;
        if (file.Length < 20 || !file.AsSpan(16, 4).SequenceEqual("JSON"u8)) return null;
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(12, 4));
        return length <= (uint)(file.Length - 20) ? file.AsMemory(20, (int)length) : null;
    }
}
