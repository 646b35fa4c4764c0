using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Widgets;

/// <summary>
/// The shader "Unlit/Text" that mesh labels draw with: the atlas's alpha times the vertex colour, blended over what is
/// behind, without writing depth. It is registered with the running world's shader library on first use.
/// </summary>
public static class TextShader
{
    public const string Name = "Unlit/Text";

    static readonly BuiltInShader Shader = new(Name, new BuiltInShaderPass("Text",
        new Dictionary<string, string> { ["LightMode"] = CompiledShader.DefaultLightMode, ["Queue"] = "Transparent" }, [],
        """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 matModel;
        uniform mat4 matViewProjection;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = matViewProjection * (matModel * instanceTransform * vec4(vertexPosition, 1.0));
        }
        """,
        """
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main() { fragColor = vec4(tint.rgb, tint.a * texture(_MainTex, vec2(uv.x, 1.0 - uv.y)).a); }
        """));

    /// <summary>Makes the shader findable by name in the running world (once per world).</summary>
    public static void EnsureRegistered()
    {
        var library = ShaderLibrary.current;
        if (library.Find(Name) is null) library.Register(Shader);
    }

    /// <summary>Sets the blending and depth states a text material needs.</summary>
    public static void ApplyStates(Engine.Assets.Material material)
    {
        material.SetFloat("_SrcBlend", 5);
        material.SetFloat("_DstBlend", 10);
        material.SetFloat("_ZWrite", 0);
        material.SetFloat("_Cull", 0);
    }
}
