using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ.Utility;

namespace Framework;

/// <summary>
/// The developers' scene "dev_paths", seen from straight above (x to the right, z up the screen): a
/// <see cref="CurveMeshBuilder"/> ribbon of four nodes with a stripe texture below a <see cref="GridSearchDemo"/> of
/// 30 × 30 cells, and a <see cref="Curve3DMeshBuilder"/> whose smoothed path is drawn as a line. When it is ready it
/// logs where the ribbon's curve and the search's start and goal fall on the screen, so runs can check the picture.
/// </summary>
public static class PathsDemo
{
    public const string SceneName = "dev_paths";
    public static readonly Color Background = Color.FromBytes(24, 36, 60);
    public static readonly Color StripeA = Color.FromBytes(255, 0, 255);
    public static readonly Color StripeB = Color.FromBytes(255, 255, 0);

    public static void Register() => Scenes.RegisterBuiltIn(SceneName, _ => Build());

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(15, 60, 9);
        cameraObject.transform.rotation = Rotations.Euler(90, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.orthographic = true;
        camera.orthographicSize = 23;

        // The ribbon lies in its object's x–y plane; turned 90° about x, that plane is the ground.
        var ribbon = new GameObject("ribbon");
        ribbon.SetActive(false);
        ribbon.transform.position = new Vector3(0, 0.02f, -12);
        ribbon.transform.rotation = Rotations.Euler(90, 0, 0);
        var builder = ribbon.AddComponent<CurveMeshBuilder>();
        builder.nodeList.AddRange([new(1, 2), new(10, 8), new(20, 1), new(29, 7)]);
        builder.width = 2;
        builder.smooth = 8;
        var stripes = new Material(BuiltInShaders.UnlitName, "ribbon stripes");
        stripes.SetTexture("_MainTex", StripeTexture());
        stripes.SetFloat("_Cull", 0);
        ribbon.AddComponent<MeshRenderer>().sharedMaterial = stripes;
        ribbon.SetActive(true);

        var flight = new GameObject("flight path");
        var curve3D = flight.AddComponent<Curve3DMeshBuilder>();
        curve3D.nodeList.AddRange([new(-6, 0.1f, -8), new(-4, 2, 10), new(-8, 4, 26)]);
        var flightLine = flight.AddComponent<LineRenderer>();
        var points = curve3D.GetMovePathLuaPoints();
        flightLine.positionCount = points.Count;
        for (int i = 0; i < points.Count; i++) flightLine.SetPosition(i, points[i]);
        flightLine.startWidth = flightLine.endWidth = 0.3f;
        var white = new Material(BuiltInShaders.UnlitName, "flight path");
        white.SetColor("_Color", Color.white);
        flightLine.sharedMaterial = white;

        // The first walls the scene shows leave a way through; G in the scene then draws any walls.
        var grid = new GameObject("grid search").AddComponent<GridSearchDemo>();
        for (int attempt = 0; attempt < 20; attempt++)
        {
            grid.NewWalls();
            if (grid.HasWayThrough()) break;
        }
        PathToolsDemo.Build(camera);
        new GameObject("dev_paths report").AddComponent<Report>();
    }

    /// <summary>Sixteen stripes along U, alternating two colours.</summary>
    static Texture2D StripeTexture()
    {
        var texture = new Texture2D(16, 1, TextureFormat.RGBA32, false, "stripes");
        for (int x = 0; x < 16; x++) texture.SetPixel(x, 0, x % 2 == 0 ? StripeA : StripeB);
        texture.Apply();
        return texture;
    }

    /// <summary>Logs, on the scene's third frame, the screen points (from the top left) of the ribbon's curve and of the search's ends.</summary>
    sealed class Report : Script
    {
        int _frames;

        protected override void OnUpdate()
        {
            if (++_frames != 3) return;
            var camera = Camera.main;
            var builder = GameObject.Find("ribbon")?.GetComponent<CurveMeshBuilder>();
            var grid = GameObject.Find("grid search")?.GetComponent<GridSearchDemo>();
            if (camera is null || builder is null || grid is null) return;
            string Screen(Vector3 world)
            {
                var s = camera.WorldToScreenPoint(world);
                return string.Create(CultureInfo.InvariantCulture, $"{s.X:0},{camera.pixelHeight - s.Y:0}");
            }
            var curve = builder.CalculateCurve(builder.nodeList, builder.smooth, false)
                .Select(p => Screen(builder.transform.TransformPoint(new Vector3(p, 0))));
            GameLog.Log($"{SceneName}: ribbon curve at {string.Join(' ', curve)}");
            if (grid.path.Length > 0)
                GameLog.Log($"{SceneName}: search path from {Screen(grid.CellCentre(grid.path[0]))} to {Screen(grid.CellCentre(grid.path[^1]))} through {string.Join(' ', grid.path.Select(c => Screen(grid.CellCentre(c))))}");
            GameLog.Log($"{SceneName}: ready");
        }
    }
}
