using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Engine.Graphics;

/// <summary>
/// The GPU side of a shader: per pass, the programs of the keyword combinations asked for so far, compiled on
/// demand. Only keywords a pass declares make variants. A variant that fails to compile is logged once with the
/// shader's name and the compiler's message and stays unusable, so its renderers are skipped.
/// </summary>
public sealed class CompiledShader
{
    public const string DefaultLightMode = "SRPDefaultUnlit";
    public const int GeometryQueue = 2000, TransparentQueue = 3000;

    static readonly ConditionalWeakTable<IShaderData, CompiledShader> Compiled = new();

    readonly IShaderData _source;
    readonly Dictionary<string, ShaderProgram?>[] _variants;
    readonly StringBuilder _key = new();
    readonly List<string> _enabled = new();

    CompiledShader(IShaderData source)
    {
        _source = source;
        _variants = new Dictionary<string, ShaderProgram?>[source.passes.Count];
        for (int i = 0; i < _variants.Length; i++) _variants[i] = new Dictionary<string, ShaderProgram?>(StringComparer.Ordinal);
        renderQueue = QueueFromTags(source.passes.Count > 0 ? source.passes[0].tags : null);
        (defaultFloats, defaultVectors) = Defaults(source as Assets.Shader);
    }

    public static CompiledShader For(IShaderData shader) => Compiled.GetValue(shader, static s => new CompiledShader(s));

    public string name => _source.name;
    public int passCount => _source.passes.Count;
    /// <summary>The queue of the shader's "Queue" tag (a number, "Geometry", "AlphaTest" or "Transparent"), 2000 without one.</summary>
    public int renderQueue { get; }

    /// <summary>The pass's "LightMode" tag; untagged passes count as "SRPDefaultUnlit".</summary>
    public string LightMode(int pass) =>
        _source.passes[pass].tags.TryGetValue("LightMode", out var mode) && mode.Length > 0 ? mode : DefaultLightMode;

    public int FindPassByLightMode(string lightMode)
    {
        for (int i = 0; i < passCount; i++) if (string.Equals(LightMode(i), lightMode, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The declared defaults of the shader's float properties, which a material that leaves them unset draws with.</summary>
    public IReadOnlyList<(string name, float value)> defaultFloats { get; }

    /// <summary>
    /// The declared defaults of its colour and vector properties, and (1, 1, 0, 0) for the "_ST" tiling and offset
    /// of each texture property.
    /// </summary>
    public IReadOnlyList<(string name, Vector4 value)> defaultVectors { get; }

    public bool TryGetTag(int pass, string tag, out string value) => _source.passes[pass].tags.TryGetValue(tag, out value!);

    /// <summary>The program of a pass for the keywords that <paramref name="isEnabled"/> reports on; null when it does not compile.</summary>
    public ShaderProgram? GetVariant(int pass, Func<string, bool> isEnabled)
    {
        var declared = _source.passes[pass].keywords;
        _enabled.Clear();
        foreach (var k in declared) if (isEnabled(k)) _enabled.Add(k);
        _enabled.Sort(StringComparer.Ordinal);
        _key.Clear();
        foreach (var k in _enabled) _key.Append(k).Append(' ');
        var variants = _variants[pass];
        var key = _key.Length == 0 ? "" : _key.ToString();
        if (variants.TryGetValue(key, out var program)) return program;

        var source = _source.passes[pass];
        program = ShaderProgram.Compile(source.vertexSource, source.fragmentSource, _enabled, out var error);
        if (program is null)
        {
            var keywords = _enabled.Count == 0 ? "no keywords" : "keywords " + string.Join(' ', _enabled);
            Log.Error($"shader {name}: pass {source.name} ({keywords}) does not compile: {error}");
        }
        variants[key] = program;
        return program;
    }

    static (List<(string, float)>, List<(string, Vector4)>) Defaults(Assets.Shader? shader)
    {
        var floats = new List<(string, float)>();
        var vectors = new List<(string, Vector4)>();
        if (shader is null) return (floats, vectors);
        foreach (var p in shader.properties)
        {
            var words = p.defaultValue.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var numbers = new float[words.Length];
            bool numeric = true;
            for (int i = 0; i < words.Length && numeric; i++)
                numeric = float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]);
            switch (p.type)
            {
                case "texture":
                    vectors.Add((p.name + "_ST", new Vector4(1, 1, 0, 0)));
                    continue;
                case "float" when numeric && numbers.Length >= 1:
                    floats.Add((p.name, numbers[0]));
                    continue;
                case "color" or "vector" when numeric && numbers.Length >= 1:
                    float At(int i, float missing) => i < numbers.Length ? numbers[i] : missing;
                    vectors.Add((p.name, new Vector4(At(0, 0), At(1, 0), At(2, 0), At(3, p.type == "color" ? 1 : 0))));
                    continue;
            }
            if (p.defaultValue.Length > 0)
                Log.Warning($"shader {shader.name}: property {p.name} has an unreadable {p.type} default \"{p.defaultValue}\"");
        }
        return (floats, vectors);
    }

    static int QueueFromTags(IReadOnlyDictionary<string, string>? tags)
    {
        if (tags is null || !tags.TryGetValue("Queue", out var q)) return GeometryQueue;
        if (int.TryParse(q, out int n)) return n;
        return q switch
        {
            "Background" => 1000,
            "AlphaTest" => 2450,
            "Transparent" => TransparentQueue,
            "Overlay" => 4000,
            _ => GeometryQueue,
        };
    }
}
