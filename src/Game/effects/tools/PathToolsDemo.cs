/*
 * Builds a set of sample objects in code so that the path tools have something to work on. Build
 * is the entry point: it creates the curve lines, builders, collector, exporter, baker, motion and
 * capture objects, using Line, Builder and DragonTemplate for the repeated parts, and adds Report
 * last. Several objects are assembled while inactive and switched on once their fields are set, an
 * order to keep when adding more. After that the scripts run by themselves: LineView copies a
 * curve's points into its renderer, and Report logs them once.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using TQ;
using TQ.PathEditor;
using TQ.Utility;

namespace Framework;

/// <summary>
/// The path tools' part of the developers' scene "dev_paths", in development builds only: two Bezier curve lines
/// with sphere control points under a line manager (drawn as green lines), a two-stage move-path collector, an
/// animal path exporter with two paths, a baker aimed at a stand-in "skill_heilongbo" template, a swinging motion
/// cube, a capture camera with the map capture tool and the test launcher. On its third frame it logs where the
/// curve lines fall on the screen.
/// </summary>
public static class PathToolsDemo
{
    public static readonly Color LineColor = new(0, 1, 0, 1);

    public static void Build(Camera main)
    {
        if (!App.isDevelopmentBuild) return;
        TQ.Mgr.UIFonts.EnsureDefault();
        var point = new GameObject("control point");
        // The template itself stays inactive, so it does not show up as an extra sphere; Line
        // switches on each copy it makes.
        point.SetActive(false);
        point.transform.localScale = new Vector3(0.8f);
        point.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Sphere;
        var white = new Material(BuiltInShaders.UnlitName, "control point");
        white.SetColor("_Color", Color.white);
        point.AddComponent<MeshRenderer>().sharedMaterial = white;
        point.AddComponent<CurvePointMove>();

        var manager = new GameObject("curve lines").AddComponent<CurveDrawLineManager>();
        manager.pathIndex = 1;
        Line(manager, "curve line A", point, new(-24, 0.1f, 15), new(-17, 0.1f, 25), new(-10, 0.1f, 15));
        Line(manager, "curve line B", point, new(-24, 0.1f, -4), new(-17, 0.1f, 6), new(-10, 0.1f, -4));

        var first = Builder("move path stage 1", 0, new(0, 0), new(2, 3), new(5, 3));
        var second = Builder("move path stage 2", 4, new(0, 0), new(-3, 2), new(-4, 6));
        var collector = new GameObject("move path").AddComponent<CurveAllBuilder_MovePath>();
        // The first builder is shared by both stages, so an edit to its nodes affects both, while
        // the second builder belongs to stage 2 alone.
        collector.datas = [new CurveMovePathStageData { duration = 1.5f, builders = [first] }, new CurveMovePathStageData { duration = 2, builders = [first, second] }];

        var animals = new GameObject("fish paths").AddComponent<CustomExportPath>();
        animals.pathType = PathType.Fish;
        for (int i = 0; i < 2; i++)
        {
            var go = new GameObject("fish path " + (i + 1));
            go.transform.SetParent(animals.transform, false);
            var path = go.AddComponent<TweenPath>();
            path.id = "fish_" + (i + 1);
            path.duration = 6 + i;
            path.loopType = Platform.Tweens.TweenLoop.Loop;
            // The second path is the first one moved by 1 along X: (0,0,0), (4,1,3), (8,0,0)
            // becomes (1,0,0), (5,1,3), (9,0,0).
            path.wps.AddRange([new Vector3(i, 0, 0), new Vector3(i + 4, 1, 3), new Vector3(i + 8, 0, 0)]);
        }

        var baker = new GameObject("heilongbo baker").AddComponent<CurveAllBuilder>();
        baker.heilongboEffectPrefab = DragonTemplate();
        baker.builders = [first, second];

        var motion = new GameObject("motion");
        motion.transform.position = new Vector3(-17, 1, -8);
        motion.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Cube;
        motion.AddComponent<MeshRenderer>().sharedMaterial = white;
        var mover = motion.AddComponent<MotionTransform>();
        mover.rotateSpeed = new Vector3(0, 90, 0);
        mover.sinRange = new Vector3(0, 0, 1.5f);
        var holder = new GameObject("motion holder");
        holder.transform.position = motion.transform.position;
        // MotionTransform overwrites the local position, so the cube needs a parent at its own
        // place. With the world position kept, its local position is zero and it swings 1.5 either
        // way, from Z -9.5 to -6.5; without the holder it would swing about the world's origin.
        motion.transform.SetParent(holder.transform, true);

        // A ring tool beside it: one copy of a small sphere 1 to 2 units out, gone after 5 s; the test run's restart
        // of the holder makes a new one.
        var spark = new GameObject("ring copy");
        spark.SetActive(false);
        spark.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Sphere;
        spark.AddComponent<MeshRenderer>().sharedMaterial = white;
        spark.transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);
        var ring = new GameObject("circle create");
        ring.transform.SetParent(holder.transform, false);
        ring.transform.localPosition = new Vector3(4, 0, 0);
        ring.AddComponent<CircleCreate>().prefab = spark;

        var capture = new GameObject("map capture camera");
        // Place, size and background are read from the main camera once, here; later changes to
        // that camera do not reach the capture camera.
        capture.transform.position = main.transform.position;
        capture.transform.rotation = main.transform.rotation;
        var cropCamera = capture.AddComponent<Camera>();
        cropCamera.orthographic = true;
        cropCamera.orthographicSize = main.orthographicSize;
        cropCamera.clearFlags = CameraClearFlags.SolidColor;
        cropCamera.backgroundColor = main.backgroundColor;
        var map = new GameObject("map editor");
        map.AddComponent<MeshFilter>();
        map.AddComponent<mapEditor>().cropCamera = cropCamera;

        var launcher = new GameObject("export info").AddComponent<ExportInfoToPerfab>();
        launcher.startTestAction = () =>
        {
            // Switching the holder off and on restarts what hangs under it, the cube and the ring
            // tool, without rebuilding either of them.
            holder.SetActive(false);
            holder.SetActive(true);
            GameLog.Log("dev_paths: test run started");
        };

        // The flight path's timed replay: a small sphere flies the 3-D builder's curve, and again each time it is enabled.
        if (GameObject.Find("flight path")?.GetComponent<Curve3DMeshBuilder>() is { } flight)
        {
            // This block depends on an object that Build does not make: with no "flight path"
            // object, or one without a Curve3DMeshBuilder, there is neither flyer nor replay.
            var flyer = new GameObject("test path flyer");
            flyer.transform.SetParent(flight.transform, false);
            flyer.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Sphere;
            flyer.AddComponent<MeshRenderer>().sharedMaterial = white;
            var replay = new GameObject("test path");
            // TestPath gets its builder, target and duration before the object becomes active
            // again, so it does not start with them unset.
            replay.SetActive(false);
            var test = replay.AddComponent<TestPath>();
            test.curve3DMeshBuilder = flight;
            test.effectTra = flyer.transform;
            test.duration = 3;
            replay.SetActive(true);
        }

        new GameObject("path tools report").AddComponent<Report>();
    }

    /// <summary>
    /// Creates one curve object with its control points, its view and its first drawing. The
    /// arguments' order becomes the order in controlList, and the points are world positions.
    /// </summary>
    static void Line(CurveDrawLineManager manager, string name, GameObject point, params Vector3[] controls)
    {
        var go = new GameObject(name);
        go.transform.SetParent(manager.transform, false);
        go.SetActive(false);
        var line = go.AddComponent<BezierDrawLine>();
        line.controlItem = point;
        line.curveColor = LineColor;
        foreach (var p in controls)
        {
            var c = EngineObject.Instantiate(point, go.transform, false);
            c.transform.position = p;
            // The copy comes from an inactive template, so it is switched on here; it still waits
            // for its parent, which is activated further down.
            c.SetActive(true);
            line.controlList.Add(c.transform);
        }
        line.MaxCount = controls.Length;
        var view = go.AddComponent<LineRenderer>();
        view.startWidth = view.endWidth = 0.5f;
        var green = new Material(BuiltInShaders.UnlitName, name);
        green.SetColor("_Color", LineColor);
        view.sharedMaterial = green;
        go.AddComponent<LineView>();
        go.SetActive(true);
        // Drawn last, when the control points, MaxCount and the renderer are in place; LineView
        // picks up the resulting points in its late update.
        line.Draw();
    }

    static CurveMeshBuilder Builder(string name, int position, params Vector2[] nodes)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        // The index also spreads the builders out along Z: index 0 sits at Z 0 and index 4 at Z 8.
        go.transform.position = new Vector3(40, 0, position * 2);
        var builder = go.AddComponent<CurveMeshBuilder>();
        builder.nodeList.AddRange(nodes);
        builder.PositionIndex = position;
        go.SetActive(true);
        return builder;
    }

    /// <summary>A stand-in for the dragon effect's template: children "0" and "1", two dragon objects each.</summary>
    static GameObject DragonTemplate()
    {
        var root = new GameObject("skill_heilongbo");
        // Made inactive before the children are added, so the dragon components below it do not
        // start running as part of the template.
        root.SetActive(false);
        foreach (var side in new[] { "0", "1" })
        {
            var s = new GameObject(side);
            s.transform.SetParent(root.transform, false);
            for (int i = 0; i < 2; i++)
            {
                var d = new GameObject("dragon " + i);
                d.transform.SetParent(s.transform, false);
                d.AddComponent<HeiLongBo>();
            }
        }
        return root;
    }

    /// <summary>Draws its curve line's polyline whenever the line was redrawn.</summary>
    sealed class LineView : Script
    {
        CurveDrawLine? _line;
        LineRenderer? _view;
        /// <summary>
        /// No point count equals -1, so the first late update fills the renderer even for a line
        /// without points.
        /// </summary>
        int _shown = -1;
        Vector3 _last;

        protected override void OnWake()
        {
            // OnLateUpdate uses both results without a check, so the curve and the renderer must
            // be on the object before this script wakes; Line adds them first.
            _line = GetComponent<CurveDrawLine>();
            _view = GetComponent<LineRenderer>();
        }

        protected override void OnLateUpdate()
        {
            var points = _line!.points;
            if (points.Count == _shown && (points.Count == 0 || points[^1] == _last)) return;
            _shown = points.Count;
            _last = points.Count > 0 ? points[^1] : default;
            // The count goes first, because SetPosition needs its index to lie within it.
            _view!.positionCount = points.Count;
            for (int i = 0; i < points.Count; i++) _view.SetPosition(i, points[i]);
        }
    }

    /// <summary>Logs, on the scene's third frame, the screen points (from the top left) of both curve lines.</summary>
    sealed class Report : Script
    {
        int _frames;

        protected override void OnUpdate()
        {
            // The counter is raised before the camera test, so it equals 3 in one frame only and
            // the report is made at most once; with no main camera in that frame, nothing is
            // logged.
            if (++_frames != 3 || Camera.main is not { } camera) return;
            // The name has to match the manager object that Build creates, since the result is
            // used directly.
            foreach (var line in GameObject.Find("curve lines")!.GetComponentsInChildren<CurveDrawLine>())
            {
                var at = line.points.Select(p =>
                {
                    var s = camera.WorldToScreenPoint(p);
                    // Screen Y counts up from the bottom, so it is subtracted from the height:
                    // with 1080 pixels, 300 becomes 780.
                    return string.Create(CultureInfo.InvariantCulture, $"{s.X:0},{camera.pixelHeight - s.Y:0}");
                });
                GameLog.Log($"dev_paths: {line.name} at {string.Join(' ', at)}");
            }
        }
    }
}
