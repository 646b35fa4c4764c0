using System.Numerics;
using Engine.Rendering;

namespace Engine.Graphics;

/// <summary>One area of a self-updating texture that a material pass redraws: centre and size in texture space (0..1).</summary>
public struct CustomRenderTextureUpdateZone
{
    public Vector3 updateZoneCenter;
    public Vector3 updateZoneSize;
    public float rotation;
    public int passIndex;
    public bool needSwap;
}

/// <summary>
/// A texture that a material redraws on the GPU, zone by zone, when asked for updates: two targets, the one read
/// (<see cref="texture"/>, whose GL name never changes) and a work target. Each zone copies the texture's part under
/// the zone to the work target, draws the zone there with its pass (the previous content bound as "_SelfTexture2D",
/// the zone as "_ZoneCenter" and "_ZoneSize" and its rotation as "_ZoneRotation") and copies that part back, so every
/// zone sees the one before it. The first update starts from <see cref="initializationColor"/>. Updates run once a frame just
/// before rendering; without a GPU they are counted and nothing is drawn.
/// </summary>
public sealed class CustomRenderTexture : IDisposable
{
    readonly List<CustomRenderTextureUpdateZone> _zones = new();
    readonly PropertyBlock _block = new();
    RenderTexture? _work;
    bool _initialized;

    public CustomRenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.ARGB32, string name = "")
    {
        texture = new RenderTexture(new RenderTextureDescriptor(width, height, format, 0), name) { wrapRepeat = true };
        this.name = name;
        World.Current.GetSystem<CustomRenderTextureList>().Items.Add(this);
    }

    public string name { get; }
    public RenderTexture texture { get; }
    public IMaterialData? material { get; set; }
    public Color initializationColor { get; set; } = Color.clear;
    /// <summary>Updates asked for and not run yet.</summary>
    public int pendingUpdates { get; private set; }
    /// <summary>Updates run so far (with or without a GPU).</summary>
    public int updateCount { get; private set; }
    public bool isReleased { get; private set; }
    public IReadOnlyList<CustomRenderTextureUpdateZone> zones => _zones;

    public void SetUpdateZones(ReadOnlySpan<CustomRenderTextureUpdateZone> zones)
    {
        _zones.Clear();
        foreach (var z in zones) _zones.Add(z);
    }

    public void ClearUpdateZones() => _zones.Clear();

    public void Update(int count = 1) => pendingUpdates += Math.Max(0, count);

    /// <summary>Starts again from the initialisation colour at the next update.</summary>
    public void Initialize() => _initialized = false;

    internal void Run(RenderContext context, bool gpu)
    {
        if (isReleased || pendingUpdates == 0) return;
        for (; pendingUpdates > 0; pendingUpdates--)
        {
            updateCount++;
            if (!gpu || material is null) continue;
            if (!texture.Create()) return;
            if (!_initialized)
            {
                context.SetRenderTarget((RenderTargetIdentifier)texture);
                context.ClearRenderTarget(false, true, initializationColor);
                _initialized = true;
            }
            _work ??= new RenderTexture(texture.descriptor, name + " (work)") { wrapRepeat = true };
            foreach (var zone in _zones) DrawZone(context, zone);
        }
    }

    void DrawZone(RenderContext context, in CustomRenderTextureUpdateZone zone)
    {
        var work = _work!;
        var area = ZoneArea(zone, texture.width, texture.height);
        // Only the zone's box goes to the work target and back; a zone over the whole texture redraws every texel
        // there, so nothing needs copying first.
        if (area is { } box) context.Blit((RenderTargetIdentifier)texture, (RenderTargetIdentifier)work, null, -1, box);
        else context.SetRenderTarget((RenderTargetIdentifier)work);
        _block.Clear();
        _block.SetTexture("_SelfTexture2D", texture);
        _block.SetVector("_ZoneCenter", new Vector4(zone.updateZoneCenter, 0));
        _block.SetVector("_ZoneSize", new Vector4(zone.updateZoneSize, 0));
        _block.SetFloat("_ZoneRotation", zone.rotation);
        context.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        context.DrawMesh(BuiltInMesh.Quad, Matrix4x4.Identity, material!, 0, zone.passIndex, _block);
        context.Blit((RenderTargetIdentifier)work, (RenderTargetIdentifier)texture, null, -1, area);
    }

    /// <summary>
    /// The texels (from the bottom-left) a zone's quad can reach: its turned box, a texel wider each way, within the
    /// texture; null when an unturned zone covers the whole texture.
    /// </summary>
    internal static RectInt? ZoneArea(in CustomRenderTextureUpdateZone zone, int width, int height)
    {
        float r = zone.rotation * MathF.PI / 180, cos = MathF.Abs(MathF.Cos(r)), sin = MathF.Abs(MathF.Sin(r));
        float hx = 0.5f * (cos * MathF.Abs(zone.updateZoneSize.X) + sin * MathF.Abs(zone.updateZoneSize.Y));
        float hy = 0.5f * (sin * MathF.Abs(zone.updateZoneSize.X) + cos * MathF.Abs(zone.updateZoneSize.Y));
        float x0 = zone.updateZoneCenter.X - hx, x1 = zone.updateZoneCenter.X + hx, y0 = zone.updateZoneCenter.Y - hy, y1 = zone.updateZoneCenter.Y + hy;
        if (zone.rotation % 360 == 0 && x0 <= 0 && y0 <= 0 && x1 >= 1 && y1 >= 1) return null;
        int left = Math.Clamp((int)MathF.Floor(x0 * width) - 1, 0, width), right = Math.Clamp((int)MathF.Ceiling(x1 * width) + 1, 0, width);
        int bottom = Math.Clamp((int)MathF.Floor(y0 * height) - 1, 0, height), top = Math.Clamp((int)MathF.Ceiling(y1 * height) + 1, 0, height);
        return new RectInt(left, bottom, right - left, top - bottom);
    }

    public void Release()
    {
        if (isReleased) return;
        isReleased = true;
        texture.Release();
        _work?.Release();
    }

    public void Dispose() => Release();
}

/// <summary>The world's self-updating textures, run once a frame before the cameras render.</summary>
internal sealed class CustomRenderTextureList : IDisposable
{
    public readonly List<CustomRenderTexture> Items = new();
    RenderContext? _context;

    public CustomRenderTextureList() => World.Current.Hooks.BeforeRender.Add(Run);

    void Run()
    {
        Items.RemoveAll(static t => t.isReleased);
        if (Items.Count == 0) return;
        var device = EngineLoop.Current?.Device;
        bool gpu = device is { HasWindow: true } && Gl.Loaded;
        if (gpu) _context ??= new RenderContext(device!);
        foreach (var t in Items)
        {
            try { t.Run(_context!, gpu); }
            catch (Exception e) { Log.Exception(e, "custom render texture " + t.name); }
        }
        if (gpu) _context!.Submit();
    }

    public void Dispose()
    {
        foreach (var t in Items) t.Release();
        Items.Clear();
    }
}
