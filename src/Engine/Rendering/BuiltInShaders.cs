using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// The shaders the engine itself draws with: an unlit colour, a lit forward shader (one directional light,
/// ambient, fog) and the blit copy. Their inputs and matrices follow <see cref="VertexAttributes"/> and the
/// names bound by the draw layer ("matModel", "matView", "matProjection", "mvp").
/// </summary>
public static class BuiltInShaders
{
    public const string UnlitName = "Engine/Unlit";
    public const string ForwardName = "Engine/Forward";
    public const string BlitName = "Engine/Blit";

    /// <summary>The name the interface's default material goes by; it draws as <see cref="Unlit"/> (colour × texture × vertex colour, alpha kept).</summary>
    public const string UiDefaultName = "UI/Default";

    // The unlit and forward passes have a skinned variant that moves vertices by the renderer's bone matrices.
    const string SkinnedKeyword = SkinnedMeshRenderer.SkinnedKeyword;
    // ... and a baked variant whose positions come from a baked-frame texture at each instance's pose.
    const string BakedKeyword = BakedMeshRenderer.BakedKeyword;

    static readonly string TransformVertex = $$"""
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        #ifdef SKINNED
        in vec4 vertexBoneIndices;
        in vec4 vertexBoneWeights;
        uniform mat4 _BoneMatrices[{{SkinnedMeshRenderer.MaxBones}}];
        #endif
        #ifdef BAKED_VERTICES
        in vec4 instanceData;
        uniform sampler2D _BakedPositions;
        uniform vec4 _BakedLayout;
        // Row r, vertex v of the baked frames is texel r * vertices + v, read line by line.
        vec3 bakedPosition(float row)
        {
            int i = int(row) * int(_BakedLayout.y) + gl_VertexID;
            int width = int(_BakedLayout.x);
            return texelFetch(_BakedPositions, ivec2(i % width, i / width), 0).xyz;
        }
        #endif
        uniform mat4 matModel;
        uniform mat4 matViewProjection;
        out vec2 uv;
        out vec4 tint;
        out vec3 worldNormal;
        out vec3 worldPosition;
        void main()
        {
            mat4 model = matModel * instanceTransform;
            vec4 local = vec4(vertexPosition, 1.0);
            vec3 normal = vertexNormal;
        #ifdef SKINNED
            mat4 skin = _BoneMatrices[int(vertexBoneIndices.x)] * vertexBoneWeights.x
                      + _BoneMatrices[int(vertexBoneIndices.y)] * vertexBoneWeights.y
                      + _BoneMatrices[int(vertexBoneIndices.z)] * vertexBoneWeights.z
                      + _BoneMatrices[int(vertexBoneIndices.w)] * vertexBoneWeights.w;
            local = skin * local;
            normal = mat3(skin) * normal;
        #endif
        #ifdef BAKED_VERTICES
            // Most figures show one frame: the second fetch is only for those between two.
            local = vec4(bakedPosition(instanceData.x), 1.0);
            if (instanceData.z > 0.0) local.xyz = mix(local.xyz, bakedPosition(instanceData.y), instanceData.z);
        #endif
            vec4 world = model * local;
            worldPosition = world.xyz;
            worldNormal = mat3(model) * normal;
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = matViewProjection * world;
        }
        """;

    /// <summary>Colour × texture × vertex colour; "_Color" may also come per instance.</summary>
    public static readonly BuiltInShader Unlit = new(UnlitName, new BuiltInShaderPass("Unlit",
        new Dictionary<string, string> { ["LightMode"] = CompiledShader.DefaultLightMode }, [SkinnedKeyword, BakedKeyword],
        TransformVertex.Replace("out vec4 tint;", "out vec4 tint;\nin vec4 instanceColor;\nuniform float _UseInstanceColor;")
            .Replace("tint = vertexColor;", "tint = vertexColor * mix(vec4(1.0), instanceColor, _UseInstanceColor);"),
        """
        in vec2 uv;
        in vec4 tint;
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main() { fragColor = texture(_MainTex, uv) * _Color * tint; }
        """));

    public static readonly BuiltInShader UiDefault = new(UiDefaultName, (BuiltInShaderPass)Unlit.passes[0]);

    /// <summary>
    /// Lambert lighting from the main directional light, shadowed by the main light's and the character's shadow
    /// maps, plus ambient, mixed into exponential or linear fog; its "ShadowCaster" pass draws the same shape,
    /// skinned or baked alike, into those maps.
    /// </summary>
    public static readonly BuiltInShader Forward = new(ForwardName, new BuiltInShaderPass("Forward",
        new Dictionary<string, string> { ["LightMode"] = "UniversalForward" }, [SkinnedKeyword, BakedKeyword, .. ShadowSampling.Keywords],
        TransformVertex,
        ShadowSampling.FragmentGlsl + """

        in vec2 uv;
        in vec4 tint;
        in vec3 worldNormal;
        in vec3 worldPosition;
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform vec4 _MainLightDirection;
        uniform vec4 _MainLightColor;
        uniform vec4 _SceneAmbientColor;
        uniform vec4 _FogColor;
        uniform vec4 _FogParams;
        uniform vec4 _CameraPosition;
        out vec4 fragColor;
        void main()
        {
            vec4 albedo = texture(_MainTex, uv) * _Color * tint;
            float diffuse = max(dot(normalize(worldNormal), -_MainLightDirection.xyz), 0.0);
            vec3 lit = albedo.rgb * (_SceneAmbientColor.rgb + _MainLightColor.rgb * diffuse * ShadowAt(worldPosition));
            float d = distance(worldPosition, _CameraPosition.xyz);
            float keep = 1.0;
            if (_FogParams.w == 1.0) keep = clamp((_FogParams.y - d) / max(_FogParams.y - _FogParams.x, 1e-5), 0.0, 1.0);
            else if (_FogParams.w == 2.0) keep = clamp(exp(-_FogParams.z * d), 0.0, 1.0);
            else if (_FogParams.w == 3.0) keep = clamp(exp(-(_FogParams.z * d) * (_FogParams.z * d)), 0.0, 1.0);
            fragColor = vec4(mix(_FogColor.rgb, lit, keep), albedo.a);
        }
        """),
        new BuiltInShaderPass("ShadowCaster", new Dictionary<string, string> { ["LightMode"] = "ShadowCaster" }, [SkinnedKeyword, BakedKeyword],
            TransformVertex, DepthOnlyFragment));

    // A caster pass writes depth only; its colour is never read.
    const string DepthOnlyFragment = """
        out vec4 fragColor;
        void main() { fragColor = vec4(0.0); }
        """;

    /// <summary>Copies "_BlitTex" over the target with a full-screen triangle pair.</summary>
    public static readonly BuiltInShader Blit = new(BlitName, new BuiltInShaderPass("Blit",
        new Dictionary<string, string> { ["LightMode"] = "Always" }, [],
        """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 uv;
        void main() { uv = vertexTexCoord; gl_Position = vec4(vertexPosition.xy * 2.0, 0.0, 1.0); }
        """,
        """
        in vec2 uv;
        uniform sampler2D _BlitTex;
        out vec4 fragColor;
        void main() { fragColor = texture(_BlitTex, uv); }
        """));

    /// <summary>Registers the built-in shaders with a world's library.</summary>
    public static void RegisterIn(ShaderLibrary library)
    {
        library.Register(Unlit);
        library.Register(UiDefault);
        library.Register(Forward);
        library.Register(Blit);
    }
}
