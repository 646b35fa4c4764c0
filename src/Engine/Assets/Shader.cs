namespace Engine.Assets;

/// <summary>
/// GLSL 330 source with named passes, parsed from a text file of directives at line start:
/// "#shader Name", "#property name type default...", then per pass "#pass Name", optional "#tags key=value ...",
/// "#keywords A B" (variant keywords), and the "#vertex" and "#fragment" sections. Data only: the graphics layer compiles it.
/// </summary>
public sealed class Shader : Asset, Graphics.IShaderData
{
    public Shader(string name, IReadOnlyList<ShaderProperty> properties, IReadOnlyList<ShaderPass> passes) : base(name)
    {
        this.properties = properties;
        this.passes = passes;
    }

    public IReadOnlyList<ShaderProperty> properties { get; }
    public IReadOnlyList<ShaderPass> passes { get; }
    IReadOnlyList<Graphics.IShaderPassData> Graphics.IShaderData.passes => passes;
    public int passCount => passes.Count;

    /// <summary>The id of a property name, the same for the whole run; property blocks take it in place of the name.</summary>
    public static int PropertyToID(string name) => Rendering.ShaderIds.ToId(name);

    /// <summary>The shader of that name the engine knows, or null.</summary>
    public static Shader? Find(string name) => Graphics.ShaderLibrary.current.Find(name) as Shader;

    public ShaderPass? FindPass(string passName)
    {
        foreach (var p in passes) if (string.Equals(p.name, passName, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }

    /// <summary>Parses the source; <paramref name="fallbackName"/> names a shader without a "#shader" line.</summary>
    public static Shader Parse(string source, string fallbackName)
    {
        string name = fallbackName;
        var props = new List<ShaderProperty>();
        var passes = new List<ShaderPass>();
        string? passName = null, section = null;
        var tags = new Dictionary<string, string>(StringComparer.Ordinal);
        var keywords = new List<string>();
        var vertex = new System.Text.StringBuilder();
        var fragment = new System.Text.StringBuilder();
        int lineNo = 0;

        void EndPass()
        {
            if (passName is null) return;
            if (vertex.Length == 0 || fragment.Length == 0)
                throw new AssetLoadException($"shader {name}: pass {passName} needs both #vertex and #fragment sections");
            passes.Add(new ShaderPass(passName, new Dictionary<string, string>(tags), keywords.ToArray(), vertex.ToString(), fragment.ToString()));
            tags.Clear(); keywords.Clear(); vertex.Clear(); fragment.Clear();
            section = null;
        }

        foreach (var raw in source.Replace("\r\n", "\n").Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd();
            var words = line.TrimStart().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var directive = words.Length > 0 ? words[0] : "";
            switch (directive)
            {
                case "#shader" when words.Length >= 2: name = line.TrimStart()[8..].Trim(); continue;
                case "#property" when words.Length >= 3:
                    props.Add(new ShaderProperty(words[1], words[2], string.Join(' ', words.Skip(3))));
                    continue;
                case "#pass" when words.Length >= 2: EndPass(); passName = words[1]; continue;
                case "#tags" when passName is not null:
                    foreach (var kv in words.Skip(1))
                    {
                        var eq = kv.IndexOf('=');
                        if (eq > 0) tags[kv[..eq]] = kv[(eq + 1)..];
                    }
                    continue;
                case "#keywords" when passName is not null: keywords.AddRange(words.Skip(1)); continue;
                case "#vertex" when passName is not null: section = "vertex"; continue;
                case "#fragment" when passName is not null: section = "fragment"; continue;
            }
            if (section == "vertex") vertex.Append(raw).Append('\n');
            else if (section == "fragment") fragment.Append(raw).Append('\n');
            else if (line.Trim().Length > 0 && !line.TrimStart().StartsWith("//"))
                throw new AssetLoadException($"shader {name}: line {lineNo} lies outside any #vertex or #fragment section");
        }
        EndPass();
        if (passes.Count == 0) throw new AssetLoadException($"shader {name} has no #pass");
        return new Shader(name, props, passes);
    }
}

/// <summary>A property a material can set: name, type ("float", "color", "vector", "texture") and default text.</summary>
public sealed record ShaderProperty(string name, string type, string defaultValue);

/// <summary>One named pass: tags (such as the light mode), variant keywords and its two stages.</summary>
public sealed record ShaderPass(string name, IReadOnlyDictionary<string, string> tags, string[] keywords, string vertexSource, string fragmentSource)
    : Graphics.IShaderPassData;
