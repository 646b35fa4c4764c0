using System.Numerics;
using Engine.Assets;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// Binds a material's program and values and draws a mesh with it. Values are bound in the order globals,
/// material, property block, so the later ones win. A material whose shader is missing or whose variant does
/// not compile draws nothing.
/// </summary>
internal sealed unsafe class DrawSubmitter
{
    readonly Func<string, bool> _isKeywordEnabled;
    readonly List<(int location, Vector4[] values)> _instanceArrays = new();
    IMaterialData? _keywordSource;
    string? _rendererKeyword;
    Matrix4x4 _view = Matrix4x4.Identity, _projection = Matrix4x4.Identity, _viewProjection = Matrix4x4.Identity;
    int _textureUnit, _materialTextureUnits;

    // The last bound program and material values, to skip binding them again for a run of equal draws.
    ShaderProgram? _boundProgram;
    IMaterialData? _boundMaterial;
    int _boundMaterialVersion, _boundGlobalsVersion, _boundCameraVersion, _cameraVersion;
    bool _boundHadBlock;

    public DrawSubmitter() => _isKeywordEnabled = IsKeywordEnabled;

    /// <summary>Collects every material bound, when set (for reading a frame's materials back).</summary>
    public HashSet<IMaterialData>? boundMaterials { get; set; }

    /// <summary>Swaps front and back faces (for mirrored views).</summary>
    public bool invertCulling { get; set; }

    /// <summary>Draws counted since the last reset, and draws skipped for want of a program.</summary>
    public int drawCount { get; set; }
    public int skippedCount { get; set; }

    public Matrix4x4 view => _view;
    public Matrix4x4 projection => _projection;

    public void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection)
    {
        _view = view;
        _projection = projection;
        _viewProjection = view * projection;
        _cameraVersion++;
    }

    bool IsKeywordEnabled(string keyword) =>
        string.Equals(keyword, _rendererKeyword, StringComparison.Ordinal) || (_keywordSource?.IsKeywordEnabled(keyword) ?? false) || ShaderGlobals.current.IsKeywordEnabled(keyword);

    /// <summary>The shader a material names, or null when there is none.</summary>
    public static CompiledShader? ShaderOf(IMaterialData material) =>
        ShaderLibrary.current.Find(material.shaderName) is { } s ? CompiledShader.For(s) : null;

    public bool Draw(IMeshData mesh, int subMesh, IMaterialData material, int pass, in Matrix4x4 model, PropertyBlock? block)
    {
        var program = Bind(material, pass, block);
        if (program is null) return false;
        program.SetMatrix("matModel", model);
        program.SetMatrix("mvp", model * _viewProjection);
        GpuMesh.For(mesh).Draw(subMesh);
        drawCount++;
        return true;
    }

    /// <summary>Draws a renderer's sub-mesh with its own keyword, values and property block.</summary>
    public bool Draw(Renderer renderer, int subMesh, IMaterialData material, int pass)
    {
        if (renderer.drawsInstanced)
        {
            var matrices = renderer.instanceMatrices;
            return DrawInstanced(renderer.drawnMesh!, subMesh, material, pass, matrices, matrices.Length, renderer.propertyBlock);
        }
        _rendererKeyword = renderer.drawKeyword;
        var program = Bind(material, pass, renderer.propertyBlock);
        _rendererKeyword = null;
        if (program is null) return false;
        renderer.SetDrawValues(program);
        if (renderer.drawnLightmap is { } lightmap) BindLightmap(program, lightmap, renderer.lightmapScaleOffset);
        var model = renderer.localToWorldMatrix;
        program.SetMatrix("matModel", model);
        program.SetMatrix("mvp", model * _viewProjection);
        GpuMesh.For(renderer.drawnMesh!).Draw(subMesh);
        drawCount++;
        return true;
    }

    readonly Dictionary<string, System.Numerics.Vector4[]> _floatInstanceScratch = new(StringComparer.Ordinal);

    /// <summary>Draws <paramref name="count"/> instances in one draw; <paramref name="keyword"/> is a variant keyword every instance turns on.</summary>
    public bool DrawInstanced(IMeshData mesh, int subMesh, IMaterialData material, int pass, ReadOnlySpan<Matrix4x4> matrices, int count, PropertyBlock? block,
        string? keyword = null)
    {
        _rendererKeyword = keyword;
        var program = Bind(material, pass, block);
        _rendererKeyword = null;
        if (program is null) return false;
        _instanceArrays.Clear();
        if (block is not null)
            foreach (var (name, values) in block.VectorArrays)
            {
                int location = program.InputLocation(name);
                if (location >= 0) _instanceArrays.Add((location, values));
            }
        if (block is not null)
            foreach (var (name, values) in block.FloatArrays)
            {
                int location = program.InputLocation(name);
                if (location < 0) continue;
                // A float per instance travels as the x of a 4-vector attribute; the scratch array is kept per name.
                if (!_floatInstanceScratch.TryGetValue(name, out var scratch) || scratch.Length < values.Length)
                    _floatInstanceScratch[name] = scratch = new System.Numerics.Vector4[Math.Max(values.Length, 16)];
                for (int i = 0; i < values.Length; i++) scratch[i] = new System.Numerics.Vector4(values[i], 0, 0, 0);
                _instanceArrays.Add((location, scratch));
            }
        program.SetMatrix("matModel", Matrix4x4.Identity);
        GpuMesh.For(mesh).DrawInstanced(subMesh, matrices, count, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_instanceArrays));
        drawCount++;
        return true;
    }

    /// <summary>Whether the variant a draw would use reads the per-instance matrices, so that its draws can be batched.</summary>
    public bool TakesInstanceMatrices(IMaterialData material, int pass, string? keyword)
    {
        var shader = ShaderOf(material);
        if (shader is null || (uint)pass >= (uint)shader.passCount) return false;
        _rendererKeyword = keyword;
        _keywordSource = material;
        var program = shader.GetVariant(pass, _isKeywordEnabled);
        _keywordSource = null;
        _rendererKeyword = null;
        return program is not null && program.InputLocation("instanceTransform") >= 0;
    }

    /// <summary>The unit light maps are bound to, apart from the material's and block's units.</summary>
    const int LightmapUnit = 15;

    static void BindLightmap(ShaderProgram program, ITextureData lightmap, Vector4 scaleOffset)
    {
        program.SetVector("_LightmapST", scaleOffset);
        if (program.UniformLocation("_Lightmap") < 0) return;
        Gl.ActiveTexture(Gl.Texture0 + LightmapUnit);
        Gl.BindTexture(Gl.Texture2D, GpuTexture.IdFor(lightmap));
        program.SetInt("_Lightmap", LightmapUnit);
        Gl.ActiveTexture(Gl.Texture0);
    }

    /// <summary>Forgets what is bound, as after other code (rlgl's batches) used the GL.</summary>
    public void Invalidate() => _boundProgram = null;

    ShaderProgram? Bind(IMaterialData material, int pass, PropertyBlock? block)
    {
        var shader = ShaderOf(material);
        if (shader is null || (uint)pass >= (uint)shader.passCount) { skippedCount++; return null; }
        _keywordSource = material;
        var program = shader.GetVariant(pass, _isKeywordEnabled);
        _keywordSource = null;
        if (program is null) { skippedCount++; return null; }
        boundMaterials?.Add(material);

        var globals = ShaderGlobals.current.values;
        bool same = program == _boundProgram && material == _boundMaterial && material.version == _boundMaterialVersion &&
                    globals.version == _boundGlobalsVersion && _cameraVersion == _boundCameraVersion && !_boundHadBlock;
        bool hasBlock = block is { isEmpty: false };
        if (!same)
        {
            program.Use();
            // Unit 0 holds white: samplers left unset read it, so an untextured material shows its plain colour.
            Gl.ActiveTexture(Gl.Texture0);
            Gl.BindTexture(Gl.Texture2D, GpuTexture.White);
            _textureUnit = 1;
            ResetSamplers(program);
            ClearBlockLeftovers(program);
            program.SetMatrix("matView", _view);
            program.SetMatrix("matProjection", _projection);
            program.SetMatrix("matViewProjection", _viewProjection);
            SetDefaults(program, shader);
            SetBlock(program, globals);
            SetMaterial(program, material);
            _materialTextureUnits = _textureUnit;
            _boundProgram = program;
            _boundMaterial = material;
            _boundMaterialVersion = material.version;
            _boundGlobalsVersion = globals.version;
            _boundCameraVersion = _cameraVersion;
            RenderState.FromMaterial(material).Apply(invertCulling ^ Graphics.Graphics.invertCulling);
        }
        if (hasBlock)
        {
            _textureUnit = _materialTextureUnits;
            SetBlock(program, block!);
            RememberBlock(program, block!);
        }
        _boundHadBlock = hasBlock;
        return program;
    }

    // A property the material leaves unset draws with the shader's declared default, not with what the previous
    // material of the same program left in the uniform. Globals and the material's own values are set after these.
    static void SetDefaults(ShaderProgram program, CompiledShader shader)
    {
        foreach (var (name, value) in shader.defaultFloats) program.SetFloat(name, value);
        foreach (var (name, value) in shader.defaultVectors) program.SetVector(name, value);
    }

    // A block's values belong to one draw: uniforms it set go back to zero before the next draw binds its own.
    static void ClearBlockLeftovers(ShaderProgram program)
    {
        foreach (var name in program.BlockSetUniforms)
        {
            program.SetFloat(name, 0);
            program.SetVector(name, Vector4.Zero);
        }
        program.BlockSetUniforms.Clear();
    }

    // A sampler keeps its unit in the program: one the previous material bound would still read that material's
    // texture, so every sampler goes back to unit 0 (white) before this material binds its own.
    static void ResetSamplers(ShaderProgram program)
    {
        foreach (var name in program.BoundSamplers) program.SetInt(name, 0);
        program.BoundSamplers.Clear();
    }

    static void RememberBlock(ShaderProgram program, PropertyBlock block)
    {
        foreach (var name in block.Floats.Keys) program.BlockSetUniforms.Add(name);
        foreach (var name in block.Vectors.Keys) program.BlockSetUniforms.Add(name);
    }

    void SetMaterial(ShaderProgram program, IMaterialData material)
    {
        if (material is Material m)
        {
            SetMaterial(program, m);
            return;
        }
        foreach (var (name, value) in material.floats) program.SetFloat(name, value);
        foreach (var (name, value) in material.vectors) program.SetVector(name, value);
        foreach (var (name, value) in material.colors) program.SetVector(name, value.ToVector4());
        foreach (var (name, values) in material.vectorArrays) program.SetVectorArray(name, values);
        foreach (var (name, value) in material.textureProperties) BindTexture(program, name, GpuTexture.IdFor(value));
        foreach (var (name, target) in material.renderTextureProperties)
            if (target.Create()) BindTexture(program, name, target.colorTextureId);
    }

    /// <summary>The same binding through the material's own tables, without the interface's boxed enumerators.</summary>
    void SetMaterial(ShaderProgram program, Material material)
    {
        foreach (var (name, value) in material.floatTable) program.SetFloat(name, value);
        foreach (var (name, value) in material.vectorTable) program.SetVector(name, value);
        foreach (var (name, value) in material.colorTable) program.SetVector(name, value.ToVector4());
        foreach (var (name, values) in material.vectorArrayTable) program.SetVectorArray(name, values);
        foreach (var (name, value) in material.textureTable) BindTexture(program, name, GpuTexture.IdFor(value));
        foreach (var (name, target) in material.targetTable)
            if (target.Create()) BindTexture(program, name, target.colorTextureId);
    }

    void SetBlock(ShaderProgram program, PropertyBlock block)
    {
        foreach (var (name, value) in block.Floats) program.SetFloat(name, value);
        foreach (var (name, value) in block.Vectors) program.SetVector(name, value);
        foreach (var (name, value) in block.Matrices) program.SetMatrix(name, value);
        foreach (var (name, value) in block.FloatArrays) program.SetFloatArray(name, value);
        foreach (var (name, value) in block.VectorArrays) program.SetVectorArray(name, value);
        foreach (var (name, value) in block.MatrixArrays) program.SetMatrixArray(name, value);
        foreach (var (name, value) in block.Textures) BindTexture(program, name, GpuTexture.IdFor(value));
        foreach (var (name, value) in block.TextureIds) BindTexture(program, name, value);
    }

    void BindTexture(ShaderProgram program, string sampler, uint textureId)
    {
        if (program.UniformLocation(sampler) < 0) return;
        Gl.ActiveTexture(Gl.Texture0 + (uint)_textureUnit);
        Gl.BindTexture(Gl.Texture2D, textureId);
        program.SetInt(sampler, _textureUnit);
        program.BoundSamplers.Add(sampler);
        _textureUnit++;
        Gl.ActiveTexture(Gl.Texture0);
    }
}
