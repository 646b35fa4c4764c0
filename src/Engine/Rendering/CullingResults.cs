using System.Numerics;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>What one camera sees: the renderers inside its frustum and culling mask, and up to 32 lights, directional ones first.</summary>
public sealed class CullingResults
{
    public const int MaxVisibleLights = 32;

    internal readonly List<Renderer> Renderers = new();
    internal readonly List<VisibleLight> Lights = new();

    public Camera? camera { get; internal set; }
    public float shadowDistance { get; internal set; }
    public IReadOnlyList<Renderer> visibleRenderers => Renderers;
    public IReadOnlyList<VisibleLight> visibleLights => Lights;

    readonly int[] _lightIndexMap = new int[MaxVisibleLights];

    /// <summary>
    /// The per-object light remap table: entry i is the shader slot of visible light i, or -1 for a light objects do
    /// not take as an additional light. Culling resets it to the identity; a pipeline edits it in place.
    /// </summary>
    public Span<int> GetLightIndexMap() => _lightIndexMap.AsSpan(0, Lights.Count);

    internal void ResetLightIndexMap()
    {
        for (int i = 0; i < _lightIndexMap.Length; i++) _lightIndexMap[i] = i;
    }

    /// <summary>False when no renderer that casts shadows is visible, so a shadow map would stay empty.</summary>
    public bool GetShadowCasterBounds(int lightIndex, out Bounds bounds)
    {
        bool any = false;
        Vector3 min = default, max = default;
        if ((uint)lightIndex < (uint)Lights.Count)
        {
            foreach (var r in Renderers)
            {
                if (r.shadowCastingMode == ShadowCastingMode.Off) continue;
                var b = r.bounds;
                if (!any) { min = b.min; max = b.max; any = true; }
                else { min = Vector3.Min(min, b.min); max = Vector3.Max(max, b.max); }
            }
        }
        bounds = any ? Bounds.FromMinMax(min, max) : default;
        return any;
    }

    /// <summary>
    /// View and projection of a directional light for cascade <paramref name="cascade"/> of <paramref name="count"/>:
    /// an orthographic box around the sphere that holds the cascade's slice of the view (split ratios are the
    /// cumulative fractions of the shadow distance), snapped to shadow-map texels so it does not shimmer.
    /// </summary>
    public bool ComputeDirectionalShadowMatrices(int lightIndex, int cascade, int count, Vector3 splitRatios, int resolution,
        float nearPlaneOffset, out Matrix4x4 view, out Matrix4x4 projection, out ShadowSplitData split)
    {
        view = projection = Matrix4x4.Identity;
        split = default;
        if (camera is null || (uint)lightIndex >= (uint)Lights.Count || Lights[lightIndex].lightType != LightType.Directional) return false;
        if (!GetShadowCasterBounds(lightIndex, out _)) return false;
        float far = shadowDistance;
        float Ratio(int i) => i <= 0 ? 0 : i >= count ? 1 : i == 1 ? splitRatios.X : i == 2 ? splitRatios.Y : splitRatios.Z;
        float sliceNear = Math.Max(camera.nearClipPlane, Ratio(cascade) * far), sliceFar = Ratio(cascade + 1) * far;

        Span<Vector3> corners = stackalloc Vector3[8];
        int k = 0;
        foreach (var d in (ReadOnlySpan<float>)[sliceNear, sliceFar])
            foreach (var (vx, vy) in (ReadOnlySpan<(float, float)>)[(0, 0), (1, 0), (0, 1), (1, 1)])
                corners[k++] = camera.ViewportToWorldPoint(new Vector3(vx, vy, d));
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= 8;
        float radius = 0;
        foreach (var c in corners) radius = Math.Max(radius, Vector3.Distance(c, centre));

        var forward = Lights[lightIndex].forward;
        float texel = 2 * radius / Math.Max(1, resolution);
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Rotations.LookRotation(forward, up);
        var local = Vector3.Transform(centre, Quaternion.Inverse(rotation));
        local = new Vector3(MathF.Floor(local.X / texel) * texel, MathF.Floor(local.Y / texel) * texel, local.Z);
        centre = Vector3.Transform(local, rotation);

        var eye = centre - forward * (radius + nearPlaneOffset);
        view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * Matrix4x4.CreateScale(1, 1, -1);
        projection = Camera.Orthographic(radius, 1, 0.01f, 2 * radius + nearPlaneOffset);
        split = new ShadowSplitData(new Vector4(centre, radius));
        return true;
    }
}
