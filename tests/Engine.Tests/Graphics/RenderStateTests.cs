using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>Material float properties drive blending, depth, culling and stencil.</summary>
public sealed class RenderStateTests
{
    [Fact]
    public void MaterialWithoutStateProperties_DrawsOpaque()
    {
        var state = RenderState.FromMaterial(new TestMaterial("any"));
        Assert.Equal(RenderState.Opaque, state);
        Assert.False(state.blends);
        Assert.False(state.usesStencil);
    }

    [Fact]
    public void StateProperties_AreRead()
    {
        var m = new TestMaterial("any").Set("_SrcBlend", 5).Set("_DstBlend", 10).Set("_ZWrite", 0).Set("_Cull", 0)
            .Set("_StencilComp", 3).Set("_Stencil", 2).Set("_StencilReadMask", 3);
        var state = RenderState.FromMaterial(m);
        Assert.Equal((5, 10, false, 0), (state.srcBlend, state.dstBlend, state.zWrite, state.cull));
        Assert.True(state.blends);
        Assert.True(state.usesStencil);
        Assert.Equal((2, 3, 3), (state.stencilRef, state.stencilComp, state.stencilReadMask));
    }

    [Theory]
    [InlineData(0, 0u)]          // zero
    [InlineData(1, 1u)]          // one
    [InlineData(5, 0x0302u)]     // source alpha
    [InlineData(10, 0x0303u)]    // one minus source alpha
    [InlineData(2, 0x0306u)]     // destination colour
    public void BlendCodes_MapToGlFactors(int code, uint gl) => Assert.Equal(gl, RenderState.BlendFactor(code));

    [Theory]
    [InlineData(2, 0x0201u)]     // less
    [InlineData(4, 0x0203u)]     // less or equal
    [InlineData(8, 0x0207u)]     // always
    [InlineData(3, 0x0202u)]     // equal
    public void CompareCodes_MapToGlFunctions(int code, uint gl) => Assert.Equal(gl, RenderState.Compare(code));
}
