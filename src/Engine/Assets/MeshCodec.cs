using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Assets;

/// <summary>
/// The stored form of a mesh: "MESH", u32 version 1, then arrays, each a u32 count followed by its elements as
/// little-endian floats or ints: vertices, normals, tangents, colours, uv, uv2, bone weights, bind poses,
/// then a u32 sub-mesh count and each sub-mesh's index array; then, when the mesh has any, a u32 blend-shape count
/// and per shape its name (length-prefixed UTF-8), vertex offsets and normal offsets.
/// </summary>
public static class MeshCodec
{
    const uint Version = 1;

    public static byte[] Write(Mesh mesh)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            w.Write("MESH"u8);
            w.Write(Version);
            Array(w, mesh.vertices);
            Array(w, mesh.normals);
            Array(w, mesh.tangents);
            Array(w, mesh.colors);
            Array(w, mesh.uv);
            Array(w, mesh.uv2);
            Array(w, mesh.boneWeights);
            Array(w, mesh.bindposes);
            w.Write((uint)mesh.subMeshCount);
            for (int i = 0; i < mesh.subMeshCount; i++) Array(w, mesh.GetTriangles(i));
            if (mesh.blendShapeCount > 0)
            {
                w.Write((uint)mesh.blendShapeCount);
                foreach (var b in mesh.blendShapes)
                {
                    w.Write(b.name);
                    Array(w, b.deltaVertices);
                    Array(w, b.deltaNormals);
                }
            }
        }
        return stream.ToArray();
    }

    public static Mesh Read(byte[] data, string name)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(data, writable: false));
            if (!r.ReadBytes(4).AsSpan().SequenceEqual("MESH"u8)) throw new AssetLoadException($"mesh {name} is not in the mesh format");
            var version = r.ReadUInt32();
            if (version != Version) throw new AssetLoadException($"mesh {name} has format version {version}");
            var mesh = new Mesh(name)
            {
                vertices = Array<Vector3>(r, data.Length),
                normals = Array<Vector3>(r, data.Length),
                tangents = Array<Vector4>(r, data.Length),
                colors = Array<Color>(r, data.Length),
                uv = Array<Vector2>(r, data.Length),
                uv2 = Array<Vector2>(r, data.Length),
                boneWeights = Array<BoneWeight>(r, data.Length),
                bindposes = Array<Matrix4x4>(r, data.Length),
            };
            int n = mesh.vertexCount;
            if (mesh.normals.Length is not 0 && mesh.normals.Length != n || mesh.uv.Length is not 0 && mesh.uv.Length != n
                || mesh.boneWeights.Length is not 0 && mesh.boneWeights.Length != n)
                throw new AssetLoadException($"mesh {name}: vertex attributes differ in length");
            var subMeshes = r.ReadUInt32();
            if (subMeshes is 0 or > 4096) throw new AssetLoadException($"mesh {name} claims {subMeshes} sub-meshes");
            mesh.subMeshCount = (int)subMeshes;
            for (int i = 0; i < subMeshes; i++)
            {
                try { mesh.SetTriangles(Array<int>(r, data.Length), i); }
                catch (ArgumentException e) { throw new AssetLoadException(e.Message); }
            }
            if (r.BaseStream.Position < r.BaseStream.Length)
            {
                var shapes = r.ReadUInt32();
                if (shapes > 4096) throw new AssetLoadException($"mesh {name} claims {shapes} blend shapes");
                for (int i = 0; i < shapes; i++)
                {
                    var shapeName = r.ReadString();
                    try { mesh.AddBlendShape(shapeName, Array<Vector3>(r, data.Length), Array<Vector3>(r, data.Length)); }
                    catch (ArgumentException e) { throw new AssetLoadException(e.Message); }
                }
            }
            return mesh;
        }
        catch (EndOfStreamException) { throw new AssetLoadException($"mesh {name} is truncated"); }
        catch (FormatException) { throw new AssetLoadException($"mesh {name} has a malformed blend-shape name"); }
    }

    static void Array<T>(BinaryWriter w, T[] items) where T : unmanaged
    {
        w.Write((uint)items.Length);
        w.Write(MemoryMarshal.AsBytes(items.AsSpan()));
    }

    static unsafe T[] Array<T>(BinaryReader r, int limit) where T : unmanaged
    {
        var count = r.ReadUInt32();
        if ((long)count * sizeof(T) > limit) throw new EndOfStreamException();
        var items = new T[count];
        var bytes = MemoryMarshal.AsBytes(items.AsSpan());
        if (r.Read(bytes) != bytes.Length) throw new EndOfStreamException();
        return items;
    }
}
