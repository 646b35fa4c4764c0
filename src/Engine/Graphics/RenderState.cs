namespace Engine.Graphics;

/// <summary>
/// Fixed-function state of a draw: blending, depth write and test, face culling and stencil. A material drives it
/// through its float properties "_SrcBlend", "_DstBlend" (0 zero, 1 one, 2 dst colour, 3 src colour,
/// 4 one-minus-dst colour, 5 src alpha, 6 one-minus-src colour, 7 dst alpha, 8 one-minus-dst alpha,
/// 10 one-minus-src alpha), "_ZWrite" (0/1), "_ZTest", "_Cull" (0 none, 1 front, 2 back), "_Stencil",
/// "_StencilComp", "_StencilOp", "_StencilReadMask", "_StencilWriteMask" and "_ColorMask" (the channels written,
/// bits 8 red, 4 green, 2 blue, 1 alpha; 0 writes depth alone); comparisons use
/// 0 disabled, 1 never, 2 less, 3 equal, 4 less-equal, 5 greater, 6 not-equal, 7 greater-equal, 8 always.
/// </summary>
public readonly unsafe record struct RenderState(
    int srcBlend, int dstBlend, bool zWrite, int zTest, int cull,
    int stencilRef, int stencilComp, int stencilOp, int stencilReadMask, int stencilWriteMask, int colorMask = 15)
{
    /// <summary>Opaque drawing: no blending, depth written and tested less-or-equal, back faces culled, no stencil.</summary>
    public static readonly RenderState Opaque = new(1, 0, true, 4, 2, 0, 8, 0, 255, 255);

    public bool blends => !(srcBlend == 1 && dstBlend == 0);
    public bool usesStencil => !(stencilComp == 8 && stencilOp == 0) && stencilComp != 0;

    public static RenderState FromMaterial(IMaterialData material)
    {
        var s = Opaque;
        return new RenderState(
            Read(material, "_SrcBlend", s.srcBlend), Read(material, "_DstBlend", s.dstBlend),
            Read(material, "_ZWrite", 1) != 0, Read(material, "_ZTest", s.zTest), Read(material, "_Cull", s.cull),
            Read(material, "_Stencil", s.stencilRef), Read(material, "_StencilComp", s.stencilComp),
            Read(material, "_StencilOp", s.stencilOp), Read(material, "_StencilReadMask", s.stencilReadMask),
            Read(material, "_StencilWriteMask", s.stencilWriteMask), Read(material, "_ColorMask", s.colorMask));
    }

    static int Read(IMaterialData m, string name, int fallback) =>
        m.floats.TryGetValue(name, out var v) ? (int)v : fallback;

    /// <summary>Sets the GL state; <paramref name="invertCulling"/> swaps front and back (mirrored views).</summary>
    public void Apply(bool invertCulling = false)
    {
        if (blends) { Gl.Enable(Gl.Blend); Gl.BlendFunc(BlendFactor(srcBlend), BlendFactor(dstBlend)); }
        else Gl.Disable(Gl.Blend);

        if (zTest == 0 && !zWrite) Gl.Disable(Gl.DepthTest);
        else
        {
            // GL writes no depth while the test is off, so "no test" becomes "always".
            Gl.Enable(Gl.DepthTest);
            Gl.DepthFunc(zTest == 0 ? Gl.Always : Compare(zTest));
        }
        Gl.DepthMask(zWrite ? (byte)1 : (byte)0);

        if (cull == 0) Gl.Disable(Gl.CullFace);
        else
        {
            // Front faces wind clockwise on screen, as in the left-handed world they are modelled in.
            Gl.FrontFace(Gl.Clockwise);
            Gl.Enable(Gl.CullFace);
            bool front = cull == 1;
            if (invertCulling) front = !front;
            Gl.CullFaceMode(front ? Gl.Front : Gl.Back);
        }

        Gl.ColorMask(Bit(8), Bit(4), Bit(2), Bit(1));

        if (usesStencil)
        {
            Gl.Enable(Gl.StencilTest);
            Gl.StencilFunc(Compare(stencilComp), stencilRef, (uint)stencilReadMask);
            Gl.StencilOp(Gl.Keep, Gl.Keep, StencilOperation(stencilOp));
            Gl.StencilMask((uint)stencilWriteMask);
        }
        else Gl.Disable(Gl.StencilTest);
    }

    /// <summary>Back to what rlgl expects between its own batches: alpha blending, no depth test, back faces culled.</summary>
    public static void RestoreDefaults()
    {
        Gl.Enable(Gl.Blend);
        Gl.BlendFunc(Gl.SrcAlpha, Gl.OneMinusSrcAlpha);
        Gl.DepthMask(1);
        Gl.DepthFunc(0x0203);
        Gl.Disable(Gl.DepthTest);
        Gl.Enable(Gl.CullFace);
        Gl.FrontFace(Gl.CounterClockwise);
        Gl.CullFaceMode(Gl.Back);
        Gl.Disable(Gl.StencilTest);
        Gl.StencilMask(0xFF);
        Gl.ColorMask(1, 1, 1, 1);
    }

    byte Bit(int channel) => (colorMask & channel) != 0 ? (byte)1 : (byte)0;

    internal static uint BlendFactor(int code) => code switch
    {
        0 => 0, 1 => 1, 2 => 0x0306, 3 => 0x0300, 4 => 0x0307, 5 => 0x0302, 6 => 0x0301, 7 => 0x0304, 8 => 0x0305,
        9 => 0x0308, 10 => 0x0303,
        _ => 1,
    };

    internal static uint Compare(int code) => code switch
    {
        1 => 0x0200, 2 => 0x0201, 3 => 0x0202, 4 => 0x0203, 5 => 0x0204, 6 => 0x0205, 7 => 0x0206,
        _ => 0x0207,
    };

    static uint StencilOperation(int code) => code switch
    {
        1 => 0, 2 => 0x1E01, 3 => 0x1E02, 4 => 0x1E03, 5 => 0x150A, 6 => 0x8507, 7 => 0x8508,
        _ => 0x1E00,
    };
}
