using Engine.Assets;
using Engine.Graphics;

namespace Game.Tests.Entities;

/// <summary>A stand-in character shader "Char" with its "_XRay" and "_Transparent" variants in the world's library.</summary>
public static class CharacterShaders
{
    public static void Register()
    {
        foreach (var name in new[] { "Char", "Char_XRay", "Char_Transparent" })
            ShaderLibrary.current.Register(Shader.Parse($$"""
                #shader {{name}}
                #pass Forward
                #vertex
                void main() { gl_Position = vec4(0.0); }
                #fragment
                out vec4 c;
                void main() { c = vec4(1.0); }
                """, name));
    }
}
