using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Graphics;

/// <summary>
/// The OpenGL 3.3 entry points rlgl does not expose (shader info logs, stencil, depth function, instanced
/// attributes, pixel reads), taken from the loader pointers inside the raylib library once a context exists.
/// </summary>
internal static unsafe class Gl
{
    public const uint VertexShader = 0x8B31, FragmentShader = 0x8B30;
    public const uint CompileStatus = 0x8B81, LinkStatus = 0x8B82, InfoLogLength = 0x8B84;
    public const uint ArrayBuffer = 0x8892, ElementArrayBuffer = 0x8893, StaticDraw = 0x88E4, DynamicDraw = 0x88E8;
    public const uint Float = 0x1406, UnsignedInt = 0x1405, UnsignedByte = 0x1401, Triangles = 0x0004;
    public const uint Blend = 0x0BE2, DepthTest = 0x0B71, CullFace = 0x0B44, StencilTest = 0x0B90, ScissorTest = 0x0C11;
    public const uint Front = 0x0404, Back = 0x0405, Clockwise = 0x0900, CounterClockwise = 0x0901;
    public const uint Never = 0x0200, Always = 0x0207, Keep = 0x1E00, Replace = 0x1E01;
    public const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;
    public const uint Rgba = 0x1908, Texture2D = 0x0DE1, Texture0 = 0x84C0, Framebuffer = 0x8D40;
    public const uint SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303;
    public const uint None = 0, ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, Renderbuffer = 0x8D41, FramebufferComplete = 0x8CD5;
    public const uint TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Nearest = 0x2600, Linear = 0x2601;

    public static bool Loaded { get; private set; }

    public const uint MaxTextureSize = 0x0D33;

    public static delegate* unmanaged<uint, int*, void> GetIntegerv;
    public static delegate* unmanaged<uint, uint> CreateShader;
    public static delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource;
    public static delegate* unmanaged<uint, void> CompileShader;
    public static delegate* unmanaged<uint, uint, int*, void> GetShaderiv;
    public static delegate* unmanaged<uint, int, int*, byte*, void> GetShaderInfoLog;
    public static delegate* unmanaged<uint, void> DeleteShader;
    public static delegate* unmanaged<uint> CreateProgram;
    public static delegate* unmanaged<uint, uint, void> AttachShader;
    public static delegate* unmanaged<uint, uint, byte*, void> BindAttribLocation;
    public static delegate* unmanaged<uint, void> LinkProgram;
    public static delegate* unmanaged<uint, uint, int*, void> GetProgramiv;
    public static delegate* unmanaged<uint, int, int*, byte*, void> GetProgramInfoLog;
    public static delegate* unmanaged<uint, void> DeleteProgram;
    public static delegate* unmanaged<uint, void> UseProgram;
    public static delegate* unmanaged<uint, byte*, int> GetUniformLocation;
    public static delegate* unmanaged<uint, byte*, int> GetAttribLocation;
    public static delegate* unmanaged<int, int, void> Uniform1i;
    public static delegate* unmanaged<int, int, float*, void> Uniform1fv;
    public static delegate* unmanaged<int, int, float*, void> Uniform4fv;
    public static delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;
    public static delegate* unmanaged<uint, void> Enable;
    public static delegate* unmanaged<uint, void> Disable;
    public static delegate* unmanaged<uint, uint, void> BlendFunc;
    public static delegate* unmanaged<uint, void> DepthFunc;
    public static delegate* unmanaged<byte, void> DepthMask;
    public static delegate* unmanaged<uint, void> CullFaceMode;
    public static delegate* unmanaged<uint, void> FrontFace;
    public static delegate* unmanaged<uint, int, uint, void> StencilFunc;
    public static delegate* unmanaged<uint, uint, uint, void> StencilOp;
    public static delegate* unmanaged<uint, void> StencilMask;
    public static delegate* unmanaged<int, uint*, void> GenVertexArrays;
    public static delegate* unmanaged<uint, void> BindVertexArray;
    public static delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
    public static delegate* unmanaged<int, uint*, void> GenBuffers;
    public static delegate* unmanaged<uint, uint, void> BindBuffer;
    public static delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
    public static delegate* unmanaged<uint, nint, nint, void*, void> BufferSubData;
    public static delegate* unmanaged<int, uint*, void> DeleteBuffers;
    public static delegate* unmanaged<uint, int, uint, byte, int, nint, void> VertexAttribPointer;
    public static delegate* unmanaged<uint, void> EnableVertexAttribArray;
    public static delegate* unmanaged<uint, void> DisableVertexAttribArray;
    public static delegate* unmanaged<uint, uint, void> VertexAttribDivisor;
    public static delegate* unmanaged<uint, float, float, float, float, void> VertexAttrib4f;
    public static delegate* unmanaged<uint, int, uint, nint, void> DrawElements;
    public static delegate* unmanaged<uint, int, uint, nint, int, void> DrawElementsInstanced;
    public static delegate* unmanaged<uint, void> ActiveTexture;
    public static delegate* unmanaged<uint, uint, void> BindTexture;
    public static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;
    public static delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public static delegate* unmanaged<uint, void> Clear;
    public static delegate* unmanaged<float, float, float, float, void> ClearColor;
    public static delegate* unmanaged<double, void> ClearDepth;
    public static delegate* unmanaged<int, void> ClearStencil;
    public static delegate* unmanaged<int, int, int, int, void> Viewport;
    public static delegate* unmanaged<int, int, int, int, void> Scissor;
    public static delegate* unmanaged<byte, byte, byte, byte, void> ColorMask;
    public static delegate* unmanaged<uint, void> DrawBuffer;
    public static delegate* unmanaged<uint, void> ReadBuffer;
    public static delegate* unmanaged<void> Finish;
    public static delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
    public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    public static delegate* unmanaged<uint, uint, int, void> TexParameteri;

    /// <summary>Reads the entry points; call once a window (and so a context) exists.</summary>
    public static void Load()
    {
        if (Loaded) return;
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        CreateShader = (delegate* unmanaged<uint, uint>)Get(lib, "CreateShader");
        ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)Get(lib, "ShaderSource");
        CompileShader = (delegate* unmanaged<uint, void>)Get(lib, "CompileShader");
        GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)Get(lib, "GetShaderiv");
        GetShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Get(lib, "GetShaderInfoLog");
        DeleteShader = (delegate* unmanaged<uint, void>)Get(lib, "DeleteShader");
        CreateProgram = (delegate* unmanaged<uint>)Get(lib, "CreateProgram");
        AttachShader = (delegate* unmanaged<uint, uint, void>)Get(lib, "AttachShader");
        BindAttribLocation = (delegate* unmanaged<uint, uint, byte*, void>)Get(lib, "BindAttribLocation");
        LinkProgram = (delegate* unmanaged<uint, void>)Get(lib, "LinkProgram");
        GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)Get(lib, "GetProgramiv");
        GetProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Get(lib, "GetProgramInfoLog");
        DeleteProgram = (delegate* unmanaged<uint, void>)Get(lib, "DeleteProgram");
        UseProgram = (delegate* unmanaged<uint, void>)Get(lib, "UseProgram");
        GetIntegerv = (delegate* unmanaged<uint, int*, void>)Get(lib, "GetIntegerv");
        GetUniformLocation = (delegate* unmanaged<uint, byte*, int>)Get(lib, "GetUniformLocation");
        GetAttribLocation = (delegate* unmanaged<uint, byte*, int>)Get(lib, "GetAttribLocation");
        Uniform1i = (delegate* unmanaged<int, int, void>)Get(lib, "Uniform1i");
        Uniform1fv = (delegate* unmanaged<int, int, float*, void>)Get(lib, "Uniform1fv");
        Uniform4fv = (delegate* unmanaged<int, int, float*, void>)Get(lib, "Uniform4fv");
        UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Get(lib, "UniformMatrix4fv");
        Enable = (delegate* unmanaged<uint, void>)Get(lib, "Enable");
        Disable = (delegate* unmanaged<uint, void>)Get(lib, "Disable");
        BlendFunc = (delegate* unmanaged<uint, uint, void>)Get(lib, "BlendFunc");
        DepthFunc = (delegate* unmanaged<uint, void>)Get(lib, "DepthFunc");
        DepthMask = (delegate* unmanaged<byte, void>)Get(lib, "DepthMask");
        CullFaceMode = (delegate* unmanaged<uint, void>)Get(lib, "CullFace");
        FrontFace = (delegate* unmanaged<uint, void>)Get(lib, "FrontFace");
        StencilFunc = (delegate* unmanaged<uint, int, uint, void>)Get(lib, "StencilFunc");
        StencilOp = (delegate* unmanaged<uint, uint, uint, void>)Get(lib, "StencilOp");
        StencilMask = (delegate* unmanaged<uint, void>)Get(lib, "StencilMask");
        GenVertexArrays = (delegate* unmanaged<int, uint*, void>)Get(lib, "GenVertexArrays");
        BindVertexArray = (delegate* unmanaged<uint, void>)Get(lib, "BindVertexArray");
        DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)Get(lib, "DeleteVertexArrays");
        GenBuffers = (delegate* unmanaged<int, uint*, void>)Get(lib, "GenBuffers");
        BindBuffer = (delegate* unmanaged<uint, uint, void>)Get(lib, "BindBuffer");
        BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Get(lib, "BufferData");
        BufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)Get(lib, "BufferSubData");
        DeleteBuffers = (delegate* unmanaged<int, uint*, void>)Get(lib, "DeleteBuffers");
        VertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, nint, void>)Get(lib, "VertexAttribPointer");
        EnableVertexAttribArray = (delegate* unmanaged<uint, void>)Get(lib, "EnableVertexAttribArray");
        DisableVertexAttribArray = (delegate* unmanaged<uint, void>)Get(lib, "DisableVertexAttribArray");
        VertexAttribDivisor = (delegate* unmanaged<uint, uint, void>)Get(lib, "VertexAttribDivisor");
        VertexAttrib4f = (delegate* unmanaged<uint, float, float, float, float, void>)Get(lib, "VertexAttrib4f");
        DrawElements = (delegate* unmanaged<uint, int, uint, nint, void>)Get(lib, "DrawElements");
        DrawElementsInstanced = (delegate* unmanaged<uint, int, uint, nint, int, void>)Get(lib, "DrawElementsInstanced");
        ActiveTexture = (delegate* unmanaged<uint, void>)Get(lib, "ActiveTexture");
        BindTexture = (delegate* unmanaged<uint, uint, void>)Get(lib, "BindTexture");
        ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Get(lib, "ReadPixels");
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Get(lib, "BindFramebuffer");
        Clear = (delegate* unmanaged<uint, void>)Get(lib, "Clear");
        ClearColor = (delegate* unmanaged<float, float, float, float, void>)Get(lib, "ClearColor");
        ClearDepth = (delegate* unmanaged<double, void>)Get(lib, "ClearDepth");
        ClearStencil = (delegate* unmanaged<int, void>)Get(lib, "ClearStencil");
        Viewport = (delegate* unmanaged<int, int, int, int, void>)Get(lib, "Viewport");
        Scissor = (delegate* unmanaged<int, int, int, int, void>)Get(lib, "Scissor");
        ColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Get(lib, "ColorMask");
        DrawBuffer = (delegate* unmanaged<uint, void>)Get(lib, "DrawBuffer");
        ReadBuffer = (delegate* unmanaged<uint, void>)Get(lib, "ReadBuffer");
        Finish = (delegate* unmanaged<void>)Get(lib, "Finish");
        FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Get(lib, "FramebufferTexture2D");
        FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Get(lib, "FramebufferRenderbuffer");
        CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Get(lib, "CheckFramebufferStatus");
        TexParameteri = (delegate* unmanaged<uint, uint, int, void>)Get(lib, "TexParameteri");
        Loaded = true;
    }

    /// <summary>Marks the entry points unusable (the context is going away); <see cref="Load"/> makes them usable again.</summary>
    public static void Unload() => Loaded = false;

    static nint Get(nint lib, string name)
    {
        var slot = NativeLibrary.GetExport(lib, "glad_gl" + name);
        var fn = *(nint*)slot;
        if (fn == 0) throw new InvalidOperationException($"OpenGL entry point gl{name} is not available");
        return fn;
    }
}
