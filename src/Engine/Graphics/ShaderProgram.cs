using System.Numerics;
using System.Text;

namespace Engine.Graphics;

/// <summary>One linked GLSL 330 program (a pass with one set of keywords), with its uniform and input locations looked up once.</summary>
public sealed unsafe class ShaderProgram : IDisposable
{
    readonly Dictionary<string, int> _uniforms = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _inputs = new(StringComparer.Ordinal);

    ShaderProgram(uint id) => Id = id;

    public uint Id { get; private set; }

    /// <summary>Uniforms the last property block set; the next draw without them puts them back to zero.</summary>
    internal HashSet<string> BlockSetUniforms { get; } = new(StringComparer.Ordinal);

    /// <summary>Samplers pointed at a unit other than 0 by the last material or block drawn with this program.</summary>
    internal HashSet<string> BoundSamplers { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Compiles and links a program; on failure returns null and gives <paramref name="error"/> the compiler's
    /// or linker's message. Each keyword becomes a "#define" ahead of both stages.
    /// </summary>
    public static ShaderProgram? Compile(string vertexSource, string fragmentSource, IReadOnlyList<string> keywords, out string error)
    {
        uint vs = CompileStage(Gl.VertexShader, WithDefines(vertexSource, keywords), out error);
        if (vs == 0) { error = "vertex stage: " + error; return null; }
        uint fs = CompileStage(Gl.FragmentShader, WithDefines(fragmentSource, keywords), out error);
        if (fs == 0) { Gl.DeleteShader(vs); error = "fragment stage: " + error; return null; }

        uint program = Gl.CreateProgram();
        Gl.AttachShader(program, vs);
        Gl.AttachShader(program, fs);
        foreach (var (location, name) in VertexAttributes.Bound)
        {
            var bytes = Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) Gl.BindAttribLocation(program, location, p);
        }
        Gl.LinkProgram(program);
        Gl.DeleteShader(vs);
        Gl.DeleteShader(fs);
        int ok;
        Gl.GetProgramiv(program, Gl.LinkStatus, &ok);
        if (ok == 0)
        {
            error = "link: " + InfoLog(program, isProgram: true);
            Gl.DeleteProgram(program);
            return null;
        }
        error = "";
        return new ShaderProgram(program);
    }

    /// <summary>Puts the keyword defines after the source's "#version" line (adding "#version 330" when it has none).</summary>
    internal static string WithDefines(string source, IReadOnlyList<string> keywords)
    {
        var text = source.TrimStart('\uFEFF');
        int bodyStart = 0, bodyLine = 1;
        string version = "#version 330\n";
        int firstCode = 0;
        while (firstCode < text.Length && char.IsWhiteSpace(text[firstCode])) firstCode++;
        if (string.CompareOrdinal(text, firstCode, "#version", 0, 8) == 0)
        {
            int end = text.IndexOf('\n', firstCode);
            if (end < 0) end = text.Length - 1;
            version = text[..(end + 1)];
            bodyStart = end + 1;
            foreach (char c in version) if (c == '\n') bodyLine++;
        }
        var sb = new StringBuilder(version);
        foreach (var k in keywords) sb.Append("#define ").Append(k).Append(" 1\n");
        sb.Append("#line ").Append(bodyLine).Append('\n');
        sb.Append(text, bodyStart, text.Length - bodyStart);
        return sb.ToString();
    }

    static uint CompileStage(uint kind, string source, out string error)
    {
        uint shader = Gl.CreateShader(kind);
        var bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* p = bytes)
        {
            byte* s = p;
            int len = bytes.Length;
            Gl.ShaderSource(shader, 1, &s, &len);
        }
        Gl.CompileShader(shader);
        int ok;
        Gl.GetShaderiv(shader, Gl.CompileStatus, &ok);
        if (ok != 0) { error = ""; return shader; }
        error = InfoLog(shader, isProgram: false);
        Gl.DeleteShader(shader);
        return 0;
    }

    static string InfoLog(uint id, bool isProgram)
    {
        int length;
        if (isProgram) Gl.GetProgramiv(id, Gl.InfoLogLength, &length);
        else Gl.GetShaderiv(id, Gl.InfoLogLength, &length);
        if (length <= 1) return "(no message)";
        var buffer = new byte[length];
        int written;
        fixed (byte* b = buffer)
        {
            if (isProgram) Gl.GetProgramInfoLog(id, length, &written, b);
            else Gl.GetShaderInfoLog(id, length, &written, b);
        }
        return Encoding.UTF8.GetString(buffer, 0, Math.Max(0, written)).Trim();
    }

    public int UniformLocation(string name)
    {
        if (_uniforms.TryGetValue(name, out int loc)) return loc;
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) loc = Gl.GetUniformLocation(Id, p);
        _uniforms[name] = loc;
        return loc;
    }

    /// <summary>The location of a vertex input, or -1 when the program does not use it.</summary>
    public int InputLocation(string name)
    {
        if (_inputs.TryGetValue(name, out int loc)) return loc;
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) loc = Gl.GetAttribLocation(Id, p);
        _inputs[name] = loc;
        return loc;
    }

    public void Use() => Gl.UseProgram(Id);

    public void SetFloat(string name, float value)
    {
        int loc = UniformLocation(name);
        if (loc >= 0) Gl.Uniform1fv(loc, 1, &value);
    }

    public void SetInt(string name, int value)
    {
        int loc = UniformLocation(name);
        if (loc >= 0) Gl.Uniform1i(loc, value);
    }

    public void SetVector(string name, Vector4 value)
    {
        int loc = UniformLocation(name);
        if (loc >= 0) Gl.Uniform4fv(loc, 1, (float*)&value);
    }

    /// <summary>Sets a mat4; System.Numerics' row-vector layout read column-major is exactly GL's column-vector matrix.</summary>
    public void SetMatrix(string name, in Matrix4x4 value)
    {
        int loc = UniformLocation(name);
        if (loc < 0) return;
        fixed (Matrix4x4* m = &value) Gl.UniformMatrix4fv(loc, 1, 0, (float*)m);
    }

    public void SetFloatArray(string name, float[] values)
    {
        int loc = UniformLocation(name);
        if (loc < 0 || values.Length == 0) return;
        fixed (float* p = values) Gl.Uniform1fv(loc, values.Length, p);
    }

    public void SetVectorArray(string name, Vector4[] values)
    {
        int loc = UniformLocation(name);
        if (loc < 0 || values.Length == 0) return;
        fixed (Vector4* p = values) Gl.Uniform4fv(loc, values.Length, (float*)p);
    }

    public void SetMatrixArray(string name, Matrix4x4[] values)
    {
        int loc = UniformLocation(name);
        if (loc < 0 || values.Length == 0) return;
        fixed (Matrix4x4* p = values) Gl.UniformMatrix4fv(loc, values.Length, 0, (float*)p);
    }

    public void Dispose()
    {
        if (Id == 0) return;
        Gl.DeleteProgram(Id);
        Id = 0;
    }
}
