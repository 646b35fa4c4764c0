using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Navigation;
using TQ.Utility;

namespace Framework;

/// <summary>
/// A developer's map capture: a top-down camera renders into a screen-sized target; Space saves it as
/// "captures/{ms}.png" in the dev output and logs the world size the picture covers. <see cref="Test"/> shows the
/// world's navigation mesh as this object's mesh.
/// </summary>
public class mapEditor : Script
{
    public Camera? cropCamera;
    [NonSerialized] public RenderTexture? renderTexture;
    [NonSerialized] public Texture2D? texture2D;
    public Vector3[] vertices = [];
    public int[] indices = [];

    /// <summary>The last picture written, for the tools that report it.</summary>
    public string? lastCapture;

    protected override void OnStart()
    {
        renderTexture = new RenderTexture(Screen.width, Screen.height, 32) { name = "map capture" };
        texture2D = new Texture2D(Screen.width, Screen.height, TextureFormat.RGBA32, false, "map capture");
        cropCamera!.targetTexture = renderTexture;
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Space)) Capture();
    }

    public void Capture()
    {
        var rt = renderTexture!;
        var picture = rt.ReadPixels();
        var data = texture2D!.GetRawTextureData();
        // The target's rows run bottom-up; the picture file's run top-down.
        int row = picture.width * 4;
        for (int y = 0; y < picture.height; y++)
            Array.Copy(picture.rgba, (picture.height - 1 - y) * row, data, y * row, row);
        texture2D.Apply();
        double ms = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        var path = DevOutput.PathOf("captures/" + ms.ToString("G15", CultureInfo.InvariantCulture) + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, texture2D.EncodeToPNG());
        lastCapture = path;
        GameLog.Log(path);

        var main = Camera.main!;
        float depth = cropCamera!.transform.position.Z;
        var p = main.ScreenToWorldPoint(new Vector3(0, 0, depth));
        GameLog.Log(string.Create(CultureInfo.InvariantCulture, $"图片大小{Screen.width}X{Screen.height}"));
        GameLog.Log(string.Create(CultureInfo.InvariantCulture, $"左下角位置x:{p.X}  y:{p.Z}"));
        var a = main.ScreenToWorldPoint(new Vector3(Screen.width, 0, depth)) with { Y = 0 };
        var b = main.ScreenToWorldPoint(new Vector3(0, Screen.height, depth)) with { Y = 0 };
        var corner = new Vector3(p.X, 0, p.Z);
        GameLog.Log(string.Create(CultureInfo.InvariantCulture, $"地图的长宽：{Vector3.Distance(a, corner)}  X  {Vector3.Distance(b, corner)}"));
    }

    /// <summary>The world's navigation mesh as this object's mesh, the object at the world origin (our meshes are built in world space).</summary>
    public void Test()
    {
        var t = NavMesh.CalculateTriangulation();
        vertices = t.vertices;
        indices = t.indices;
        GameLog.Log($"======={vertices.Length} {indices.Length}");
        var mesh = new Mesh("navmesh") { vertices = vertices, triangles = indices };
        mesh.RecalculateNormals();
        (GetComponent<MeshFilter>() ?? throw new InvalidOperationException($"{name} has no mesh filter for the navigation mesh")).sharedMesh = mesh;
        transform.position = Vector3.Zero;
        transform.rotation = Quaternion.Identity;
    }

    protected override void OnDestroyed()
    {
        if (cropCamera.IsAlive() && cropCamera.targetTexture == renderTexture) cropCamera.targetTexture = null;
        renderTexture?.Dispose();
    }
}
