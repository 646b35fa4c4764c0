using System.Diagnostics;
using System.Numerics;
using DrawBench;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using Raylib_cs;

// Draw throughput: N cubes drawn one by one and N cubes in one instanced draw, through the engine's pipeline
// and through a bare raylib loop, in the same window and run; the bare instanced draw uses the engine's unlit
// shader, the bare one-by-one draws raylib's default one. The four loops take turns for a number of rounds and
// each reports its median, so that a busy machine weighs on every side alike. Usage: DrawBench [N] [frames] [rounds]
// "DrawBench pipeline [N] [frames]" compares the built-in pipeline with the game's instead (PipelineFrames);
// "DrawBench demo [frames] [WxH]" draws the demo map's frame at its 10th second by the client's pipeline, the built-in one and a plain loop (DemoMapFrames).
if (args is ["pipeline", .. var rest])
{
    PipelineFrames.Run(rest);
    return;
}
if (args is ["demo", .. var demoArgs])
{
    DemoMapFrames.Run(demoArgs);
    return;
}

int n = args.Length > 0 ? int.Parse(args[0]) : 2000;
int frames = args.Length > 1 ? int.Parse(args[1]) : 200;
int rounds = args.Length > 2 ? int.Parse(args[2]) : 5;
int columns = (int)MathF.Ceiling(MathF.Sqrt(n));

var positions = new Vector3[n];
for (int i = 0; i < n; i++) positions[i] = new Vector3(i % columns - columns / 2f, i / columns - columns / 2f, columns * 1.2f);

var root = Path.Combine(Path.GetTempPath(), "draw-bench");
using var loop = new EngineLoop(new EngineOptions
{
    PersistentDataPath = Path.Combine(root, "data"), TemporaryCachePath = Path.Combine(root, "cache"),
    Width = 800, Height = 600, Title = "draw bench",
}, new RaylibDevice());
loop.TargetFrameRate = 0;
var camera = new GameObject("camera").AddComponent<Camera>();
camera.clearFlags = CameraClearFlags.SolidColor;
var material = new BenchMaterial(BuiltInShaders.UnlitName);

double EngineFrames(Action setUp, Action tearDown)
{
    setUp();
    for (int i = 0; i < 10; i++) loop.Step(1f / 60f);
    var watch = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) loop.Step(1f / 60f);
    double ms = watch.Elapsed.TotalMilliseconds / frames;
    tearDown();
    return ms;
}

var cubes = new List<GameObject>();
double EngineSingle() => EngineFrames(() =>
{
    foreach (var p in positions)
    {
        var go = new GameObject("cube");
        go.transform.position = p;
        go.transform.localScale = new Vector3(0.8f);
        go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Cube;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        cubes.Add(go);
    }
}, () => { foreach (var go in cubes) EngineObject.DestroyNow(go); cubes.Clear(); });

var matrices = positions.Select(p => Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(p)).ToArray();
var cmd = new CommandBuffer("instanced cubes");
cmd.DrawMeshInstanced(BuiltInMesh.Cube, 0, material, 0, matrices, n);
void DrawInstanced(RenderContext context, Camera _) => context.ExecuteCommandBuffer(cmd);
double EngineInstanced() => EngineFrames(
    () => RenderPipelineManager.endCameraRendering += DrawInstanced,
    () => RenderPipelineManager.endCameraRendering -= DrawInstanced);

// The unit cube of the engine; the 0.8 scale is in the matrices on both sides.
var mesh = Raylib.GenMeshCube(1, 1, 1);
var plain = Raylib.LoadMaterialDefault();
var instancedMaterial = Raylib.LoadMaterialDefault();
// The instanced baseline draws with the engine's own unlit shader, its source as the engine compiles it.
var unlit = (BuiltInShaderPass)BuiltInShaders.Unlit.passes[0];
var instancing = Raylib.LoadShaderFromMemory("#version 330\n" + unlit.vertexSource, "#version 330\n" + unlit.fragmentSource);
unsafe
{
    instancing.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancing, "instanceTransform");
    instancing.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(instancing, "_Color");
    instancing.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(instancing, "_MainTex");
}
int viewProjectionLocation = Raylib.GetShaderLocation(instancing, "matViewProjection");
Raylib.SetShaderValueMatrix(instancing, Raylib.GetShaderLocation(instancing, "matModel"), Matrix4x4.Identity);
instancedMaterial.Shader = instancing;
// raylib takes its matrices transposed relative to System.Numerics; it mirrors x (right-handed), which does not change the cost.
var rayMatrices = matrices.Select(Matrix4x4.Transpose).ToArray();
var view = new Camera3D(Vector3.Zero, new Vector3(0, 0, 1), Vector3.UnitY, 60, CameraProjection.Perspective);

double BareFrames(Action draw)
{
    var watch = new Stopwatch();
    for (int f = -10; f < frames; f++)
    {
        if (f == 0) watch.Restart();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginMode3D(view);
        draw();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
    return watch.Elapsed.TotalMilliseconds / frames;
}
double BareSingle() => BareFrames(() => { foreach (var m in rayMatrices) Raylib.DrawMesh(mesh, plain, m); });
double BareInstanced() => BareFrames(() =>
{
    // The engine's shader takes its view-projection as one uniform, which raylib does not set itself.
    var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    Raylib.SetShaderValueMatrix(instancing, viewProjectionLocation, viewProjection);
    Raylib.DrawMeshInstanced(mesh, instancedMaterial, rayMatrices, n);
});

var times = new List<double>[4];
for (int k = 0; k < times.Length; k++) times[k] = new();
for (int r = 0; r < rounds; r++)
{
    times[0].Add(EngineSingle());
    times[1].Add(BareSingle());
    times[2].Add(EngineInstanced());
    times[3].Add(BareInstanced());
}
double Median(List<double> t) => t.Order().ElementAt(t.Count / 2);
double engineSingle = Median(times[0]), bareSingle = Median(times[1]), engineInstanced = Median(times[2]), bareInstanced = Median(times[3]);

Console.WriteLine($"{n} cubes, {frames} frames, median of {rounds} alternating rounds, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
Console.WriteLine($"{"",-22}{"engine ms/frame",16}{"raylib ms/frame",16}{"engine/raylib",15}");
Console.WriteLine($"{"one draw per cube",-22}{engineSingle,16:F2}{bareSingle,16:F2}{engineSingle / bareSingle,15:F2}");
Console.WriteLine($"{"one instanced draw",-22}{engineInstanced,16:F2}{bareInstanced,16:F2}{engineInstanced / bareInstanced,15:F2}");
Raylib.UnloadShader(instancing);
