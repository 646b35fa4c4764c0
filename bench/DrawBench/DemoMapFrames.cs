using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DevServer;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace DrawBench;

/// <summary>
/// The demo map's frame at its 10th second, as a player meets it: the game boots in this process from the client's
/// built package against a dev server on loopback (the client's own start), plays until ten seconds after the map
/// was entered, and then the same frame is drawn, in one run and one window, (a) by the client's pipeline, (b) by the
/// engine's built-in pipeline with the game's shaders registered, and (c) by a plain loop in one forward pass: the
/// renderers and instanced draws the drawing camera saw, grouped by mesh and material into one instanced draw each
/// (renderers skinned on the GPU one by one), with one lit program, no targets, no copies. (c) is the floor this
/// machine sets for these meshes. Each side reports the median time of its drawing per frame (the render phase for
/// the pipelines, which ends before the window's swap; the same span for the plain loop).
/// Usage: DrawBench demo [frames] [WxH]. Build the client first (its package is read from src/Client/bin/Release).
/// </summary>
static class DemoMapFrames
{
    const string MapEntered = "demo map: 6 entities placed";
    const float SecondsOnMap = 10;

    public static void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
        var (width, height) = args.Length > 1 ? ParseSize(args[1]) : (1280, 720);
        var package = ClientPackage();
        var root = Directory.CreateTempSubdirectory("demo-map-bench-");
        var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        try { Run(frames, width, height, package, root.FullName, server); }
        finally { server.DisposeAsync().AsTask().Wait(); }
    }

    static void Run(int frames, int width, int height, string package, string root, DevServerHost server)
    {

        var device = new RaylibDevice();
        device.Open(width, height, "demo map bench");
        using var loop = new EngineLoop(new EngineOptions
        {
            PersistentDataPath = Path.Combine(root, "data"), StreamingAssetsPath = package,
            TemporaryCachePath = Path.Combine(root, "cache"), Width = width, Height = height, Title = "demo map bench",
        }, device);
        loop.TargetFrameRate = 0;
        bool entered = false;
        void Watch(string text, string stack, LogType type) { if (text.Contains(MapEntered, StringComparison.Ordinal)) entered = true; }
        Log.MessageReceived += Watch;
        try
        {
            ComponentTypes.RegisterAssembly(typeof(TQ.Core.GlobalGenerator).Assembly);
            TQ.Utility.PackageSettings.UseServer(server.HttpAddress);
            Client.BuiltInScenes.Register();
            if (Scenes.Load(Client.BuiltInScenes.Splash) is null) throw new InvalidOperationException("the splash scene did not load");
            var clock = Stopwatch.StartNew();
            double last = 0, enteredAt = -1;
            while (enteredAt < 0 || clock.Elapsed.TotalSeconds - enteredAt < SecondsOnMap)
            {
                if (clock.Elapsed.TotalMinutes > 10) throw new TimeoutException("the demo map was not reached in 10 minutes");
                double now = clock.Elapsed.TotalSeconds;
                loop.Step((float)Math.Max(1e-3, now - last));
                last = now;
                if (entered && enteredAt < 0) enteredAt = clock.Elapsed.TotalSeconds;
            }
        }
        finally { Log.MessageReceived -= Watch; }

        var camera = Camera.main ?? throw new InvalidOperationException("the demo map has no main camera");
        var game = GraphicsSettings.current.renderPipelineAsset ?? throw new InvalidOperationException("the game's pipeline is not installed");
        var floor = new FloorFrame(device, camera);
        Capture(loop, camera, floor);
        // The pipeline's steps of one such frame, for reading where its time goes.
        if (loop.Renderer is RenderPipelineHost host)
        {
            host.trace = new List<string>();
            loop.Step(1f / 60f);
            var steps = Path.Combine(root, "pipeline-steps.txt");
            File.WriteAllLines(steps, host.trace);
            Console.WriteLine($"the client pipeline's steps of one frame: {steps}");
            TimedSteps(loop, host, root);
            host.trace = null;
        }

        // Turns, so that a busy machine weighs on every side alike; each side's median over its frames of all turns.
        var (client, builtIn, plain) = (new List<double>(), new List<double>(), new List<double>());
        int draws = 0;
        for (int turn = 0; turn < 3; turn++)
        {
            GraphicsSettings.current.renderPipelineAsset = game;
            draws = Pipeline(loop, frames, client);
            GraphicsSettings.current.renderPipelineAsset = null;
            Pipeline(loop, frames, builtIn);
            floor.Run(frames, plain);
        }
        GraphicsSettings.current.renderPipelineAsset = game;
        double a = Median(client), b = Median(builtIn), c = Median(plain);
        string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"the demo map at its 10th second, {device.Width}x{device.Height}, {3 * frames} frames a side: " +
                          $"client pipeline {Ms(a)} ms ({draws} draws), built-in pipeline {Ms(b)} ms, plain loop {Ms(c)} ms ({floor.drawCount} draws)");
        Console.WriteLine($"demo map floor: client {Ms(a)} ms, floor {Ms(c)} ms, client/floor {(a / c).ToString("0.00", CultureInfo.InvariantCulture)}, " +
                          $"custom/built-in {(a / b).ToString("0.00", CultureInfo.InvariantCulture)}");
        floor.Dispose();
    }

    // The same frame with the GL drained at every step: each step's time is the gap to the next line. The dearest
    // steps go to the console, every step to a file.
    static void TimedSteps(EngineLoop loop, RenderPipelineHost host, string root)
    {
        var rounds = new List<List<string>>();
        host.timeSteps = true;
        for (int i = 0; i < 5; i++)
        {
            host.trace = new List<string>();
            loop.Step(1f / 60f);
            rounds.Add(host.trace);
        }
        host.timeSteps = false;
        // Steps are told apart by their place in the frame; each one's median over the rounds.
        var steps = rounds.Select(Durations).Where(d => d.Count == rounds[0].Count - 1).ToList();
        if (steps.Count == 0) return;
        var median = Enumerable.Range(0, steps[0].Count)
            .Select(i => (steps[0][i].line, ms: steps.Select(s => s[i].ms).Order().ElementAt(steps.Count / 2))).ToList();
        var file = Path.Combine(root, "pipeline-step-times.txt");
        File.WriteAllLines(file, median.Select(m => $"{m.ms,8:F2} ms  {m.line}"));
        double total = median.Sum(m => m.ms);
        Console.WriteLine($"the same frame with the GL drained at each step: {total:F1} ms over {median.Count} steps ({file}); the dearest:");
        foreach (var (line, ms) in median.OrderByDescending(m => m.ms).Take(15)) Console.WriteLine($"{ms,8:F2} ms  {line}");
    }

    static List<(string line, double ms)> Durations(List<string> lines)
    {
        var stamped = lines.Select(l =>
        {
            int at = l.IndexOf(" ms: ", StringComparison.Ordinal);
            return (t: double.Parse(l[..at], CultureInfo.InvariantCulture), line: l[(at + 5)..]);
        }).ToList();
        return stamped.Zip(stamped.Skip(1), (a, b) => (a.line, b.t - a.t)).ToList();
    }

    static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    // The camera's renderers and the frame's instanced draws, taken right after the camera was drawn.
    static void Capture(EngineLoop loop, Camera camera, FloorFrame floor)
    {
        bool taken = false;
        void Take(RenderContext context, Camera drawn)
        {
            if (taken || drawn != camera) return;
            taken = true;
            floor.Take(ImmediateDraws.current);
        }
        RenderPipelineManager.endCameraRendering += Take;
        try { loop.Step(1f / 60f); }
        finally { RenderPipelineManager.endCameraRendering -= Take; }
        if (!taken) throw new InvalidOperationException("the main camera did not draw");
    }

    static int Pipeline(EngineLoop loop, int frames, List<double> into)
    {
        for (int i = 0; i < 5; i++) loop.Step(1f / 60f);
        int draws = 0;
        for (int i = 0; i < frames; i++)
        {
            loop.Step(1f / 60f);
            into.Add(loop.World.Stats.last.renderMs);
            draws = loop.World.Stats.last.draws;
        }
        return draws;
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return (values[(values.Count - 1) / 2] + values[values.Count / 2]) / 2;
    }

    static string ClientPackage()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Client", "bin", "Release", "net10.0", "package");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("the client's package (src/Client/bin/Release/net10.0/package) was not found: build the client first");
    }

    /// <summary>The plain forward loop over what the camera saw: one lit program, one instanced draw per mesh and material.</summary>
    sealed unsafe class FloorFrame(IGraphicsDevice device, Camera camera) : IDisposable
    {
        readonly Dictionary<(IMeshData mesh, int subMesh, IMaterialData material), List<Matrix4x4>> _groups = new();
        readonly List<(Renderer renderer, int subMesh, IMaterialData material)> _skinned = new();
        (IMeshData mesh, int subMesh, IMaterialData material, Matrix4x4[] matrices)[] _batches = [];
        ShaderProgram? _plain, _skinning;

        public int drawCount => _batches.Length + _skinned.Count;

        public void Take(IReadOnlyList<ImmediateInstancedDraw> instanced)
        {
            var culled = new RenderContext(device).Cull(camera, 60);
            foreach (var r in culled.Renderers)
            {
                var mesh = r.drawnMesh!;
                var materials = r.sharedMaterials;
                for (int m = 0; m < materials.Length && m < mesh.subMeshCount; m++)
                {
                    if (materials[m] is not { } material) continue;
                    if (r.drawKeyword == SkinnedMeshRenderer.SkinnedKeyword) _skinned.Add((r, m, material));
                    else if (r.drawsInstanced) Group(mesh, m, material).AddRange(r.instanceMatrices);
                    else Group(mesh, m, material).Add(r.localToWorldMatrix);
                }
            }
            foreach (var x in instanced)
                if (x.camera is null || x.camera == camera) Group(x.mesh, x.subMesh, x.material).AddRange(x.matrices.AsSpan(0, x.count));
            _batches = _groups.Select(g => (g.Key.mesh, g.Key.subMesh, g.Key.material, g.Value.ToArray())).ToArray();
        }

        List<Matrix4x4> Group(IMeshData mesh, int subMesh, IMaterialData material)
        {
            if (!_groups.TryGetValue((mesh, subMesh, material), out var list)) _groups[(mesh, subMesh, material)] = list = new();
            return list;
        }

        public void Run(int frames, List<double> into)
        {
            var pass = (BuiltInShaderPass)BuiltInShaders.Forward.passes[0];
            _plain ??= ShaderProgram.Compile(pass.vertexSource, pass.fragmentSource, [], out var e1) ?? throw new InvalidOperationException(e1);
            _skinning ??= ShaderProgram.Compile(pass.vertexSource, pass.fragmentSource, [SkinnedMeshRenderer.SkinnedKeyword], out var e2)
                ?? throw new InvalidOperationException(e2);
            for (int f = -5; f < frames; f++)
            {
                device.BeginFrame();
                long start = Stopwatch.GetTimestamp();
                Draw();
                Rlgl.DrawRenderBatchActive();
                double ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
                device.EndFrame();
                if (f >= 0) into.Add(ms);
            }
        }

        void Draw()
        {
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
            var r = camera.pixelRect;
            Gl.Viewport(r.x, r.y, r.width, r.height);
            var bg = camera.backgroundColor;
            Gl.ClearColor(bg.r, bg.g, bg.b, 1);
            Gl.ClearDepth(1);
            Gl.DepthMask(1);
            Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
            RenderState.Opaque.Apply();
            var viewProjection = camera.worldToCameraMatrix * camera.projectionMatrix;
            Prepare(_plain!, viewProjection);
            foreach (var (mesh, subMesh, material, matrices) in _batches)
            {
                Material(_plain!, material);
                GpuMesh.For(mesh).DrawInstanced(subMesh, matrices, matrices.Length, default);
            }
            if (_skinned.Count == 0) return;
            Prepare(_skinning!, viewProjection);
            foreach (var (renderer, subMesh, material) in _skinned)
            {
                Material(_skinning!, material);
                renderer.SetDrawValues(_skinning!);
                var model = renderer.localToWorldMatrix;
                _skinning!.SetMatrix("matModel", model);
                GpuMesh.For(renderer.drawnMesh!).Draw(subMesh);
            }
        }

        void Prepare(ShaderProgram program, in Matrix4x4 viewProjection)
        {
            program.Use();
            program.SetMatrix("matViewProjection", viewProjection);
            program.SetMatrix("matModel", Matrix4x4.Identity);
            var env = RenderSettings.current;
            program.SetVector("_SceneAmbientColor", (env.ambientLight * env.ambientIntensity).ToVector4());
            program.SetVector("_FogColor", env.fogColor.ToVector4());
            program.SetVector("_FogParams", env.fogParams);
            program.SetVector("_CameraPosition", new Vector4(camera.transform.position, 1));
            var sun = env.sun;
            program.SetVector("_MainLightDirection", new Vector4(sun?.transform.forward ?? -Vector3.UnitY, 0));
            program.SetVector("_MainLightColor", (sun?.finalColor ?? Engine.Color.white).ToVector4());
        }

        static void Material(ShaderProgram program, IMaterialData material)
        {
            program.SetVector("_Color", material.colors.TryGetValue("_Color", out var colour) ? colour.ToVector4() : Vector4.One);
            ITextureData? main = null;
            foreach (var (name, texture) in material.textureProperties)
                if (name == "_MainTex") { main = texture; break; }
            Gl.ActiveTexture(Gl.Texture0 + 1);
            Gl.BindTexture(Gl.Texture2D, main is null ? GpuTexture.White : GpuTexture.IdFor(main));
            program.SetInt("_MainTex", 1);
            Gl.ActiveTexture(Gl.Texture0);
        }

        public void Dispose()
        {
            _plain?.Dispose();
            _skinning?.Dispose();
        }
    }
}
