using System.Collections;
using Engine;
using Engine.Assets;
using Engine.DevGui;
using Framework;
using NLua;
using Platform.Lua;
using TQ.Mgr;
using TQ.Utility;

namespace TQ.Profiler;

/// <summary>
/// The driver of a load-profiler run, made by the scene "profiler": one per program run, kept across scenes. Its
/// panel sets the mode switch, the grid steps and each row's toggle, interval and pattern; "开始" runs every chosen
/// row in order over the bundles of the package's manifest, writing one log line per bundle (or avatar).
/// </summary>
public class ProfilerStart : Script
{
    public const string ShaderBundle = "shader/shaders.bundle";
    public const string AvatarData = "data/avatar_data";

    public ProfilerData[] Data = [];
    internal string[] allbundles = [];
    internal string[] names = [];
    internal string[] postfix = [];
    /// <summary>A run is in progress; the scene start-up then enters scenes as usual.</summary>
    public static bool isProfiling;
    internal BundleManifest? manifest;
    internal readonly WaitSeconds wait = new(0.3f);
    internal LuaState? lua;
    public float width = 300;
    public float height = 80;
    public int fontSize = 40;

    protected override void OnStart()
    {
        if (CustomProfilerManager.IsInit())
        {
            Destroy(this);
            Destroy(gameObject);
            return;
        }
        Init();
        EngineObject.KeepAcrossScenes(gameObject);
    }

    protected override void OnDestroyed()
    {
        lua?.Dispose();
        lua = null;
    }

    public void Init()
    {
        CustomProfilerManager.Init();
        // The package's manifest, as the resource manager loaded it from the bundle folder.
        manifest = BundleManager.manifest;
        allbundles = manifest?.GetAllBundles() ?? [];
        if (manifest is null) ProfilerNotice.Name("the bundle manifest: no bundle can be profiled");
        InitResData();
        // The effect shaders are compiled before the first measured load, so no step's time includes them.
        if (CustomProfilerManager.resManager?.LoadAsset(ShaderBundle, typeof(Asset), -1) is not { } shaders) return;
        if (shaders.asset is ShaderVariantCollection variants) variants.WarmUp();
        else ProfilerNotice.Name($"the shader bundle \"{ShaderBundle}\"" + (string.IsNullOrEmpty(shaders.error) ? "" : $" ({shaders.error})"));
    }

    /// <summary>Short names and middle parts of the bundles: "dir/a.b.bundle" gives a, b and the path "dir/a.b".</summary>
    public void InitResData()
    {
        names = new string[allbundles.Length];
        postfix = new string[allbundles.Length];
        for (int i = 0; i < allbundles.Length; i++)
        {
            var bundle = allbundles[i];
            names[i] = bundle;
            postfix[i] = "";
            if (!bundle.Contains('/')) continue;
            var file = bundle[(bundle.LastIndexOf('/') + 1)..];
            int first = file.IndexOf('.'), last = file.LastIndexOf('.');
            if (first < 0 || first == last) continue;
            names[i] = file[..first];
            postfix[i] = file[(first + 1)..last];
            allbundles[i] = bundle.Replace(".bundle", "", StringComparison.Ordinal);
        }
    }

    protected override void OnUpdate() => CustomProfilerManager.Update();

    protected override void OnGUI()
    {
        if (isProfiling) return;
        var skin = Gui.skin;
        GuiStyle Sized(GuiStyle s) { var c = s.Clone(); c.fontSize = fontSize; return c; }
        var label = Sized(skin.label);
        var button = Sized(skin.button);
        var field = Sized(skin.textField);
        var toggle = Sized(skin.toggle);
        toggle.fixedHeight = height;
        toggle.fixedWidth = width;

        // The skin's text field takes the panel's size for this panel's fields only.
        var savedField = skin.textField;
        skin.textField = field;
        try { DrawPanel(label, button, toggle); }
        finally { skin.textField = savedField; }
    }

    void DrawPanel(GuiStyle label, GuiStyle button, GuiStyle toggle)
    {
        bool on = Gui.Toggle(new Rect(0, 0, width, height), CustomProfilerManager.IsProfiler, "性能Button", toggle);
        CustomProfilerManager.SetConfig(on);
        Gui.Label(new Rect(width, 0, width, height), "采样时间(ms)", label);
        Gui.Label(new Rect(2 * width, 0, width, height), "正则表示式", label);
        CustomProfilerManager.xstep = StepField(new Rect(3 * width, 0, width, height), CustomProfilerManager.xstep);
        CustomProfilerManager.zstep = StepField(new Rect(4 * width, 0, width, height), CustomProfilerManager.zstep);

        float y = height;
        foreach (var row in Data)
        {
            row.value = Gui.Toggle(new Rect(0, y, width, height), row.value, row.name, toggle);
            row.interval = IntField(new Rect(width, y, width, height), row.interval);
            row.pattern = Gui.TextField(new Rect(2 * width, y, 4 * width, height), row.pattern);
            y += height;
        }
        if (Gui.Button(new Rect(0, y, width, height), "开始", button)) StartRoutine(Begin());
    }

    static int IntField(Rect r, int value)
    {
        var text = Gui.TextField(r, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : value;
    }

    // The grid loops step by these: a step below 1 would never end, so such a text is not taken.
    static int StepField(Rect r, int value)
    {
        int v = IntField(r, value);
        return v >= 1 ? v : value;
    }

    public void PreConfig()
    {
        foreach (var row in Data) row.Prepare();
    }

    public void EndConfig() => CustomProfilerManager.CloseAllLog();

    public IEnumerator Begin()
    {
        PreConfig();
        isProfiling = true;
        try
        {
            foreach (var row in Data)
            {
                if (!row.value) continue;
                var routine = row.type switch
                {
                    RES_TYPE.RT_ANIM_MODEL => ProfilerAnimModel(row),
                    RES_TYPE.RT_SIMPLE_MODEL => ProfilerSimpleModel(row),
                    _ => ProfilerCommon(row),
                };
                yield return StartRoutine(routine);
            }
        }
        finally
        {
            CustomProfilerManager.ClearTag();
            isProfiling = false;
            EndConfig();
        }
    }

    public IEnumerator ProfilerCommon(ProfilerData data)
    {
        if (!CustomProfilerManager.profilerTypes.TryGetValue(data.type, out var profiler)) yield break;
        var writer = CustomProfilerManager.OpenLog(data.log);
        if (writer is null) yield break;
        for (int i = 0; i < allbundles.Length; i++)
        {
            if (!data.IsMath(allbundles[i]))
            {
                writer.Flush();
                continue;
            }
            yield return StartRoutine(profiler.Begin(allbundles[i], names[i], data.press, null));
            yield return data.wait;
            profiler.End(data.press, writer);
            yield return wait;
            writer.Flush();
        }
    }

    public IEnumerator ProfilerSimpleModel(ProfilerData data) => ProfilerCommon(data);

    public IEnumerator ProfilerAnimModel(ProfilerData data)
    {
        if (!CustomProfilerManager.profilerTypes.TryGetValue(data.type, out var profiler)) yield break;
        var writer = CustomProfilerManager.OpenLog(data.log);
        if (writer is null) yield break;
        InitLua();
        LuaTable? avatars = null;
        try { avatars = lua!.DoFile(AvatarData) is [LuaTable t, ..] ? t : null; }
        catch (Exception e) when (e is LuaCallException or IOException) { GameLog.LogException(e); }
        if (avatars is null)
        {
            ProfilerNotice.Name($"the avatar descriptions: \"{AvatarData}\" gives no table of avatars");
            yield break;
        }
        using (avatars)
        {
            var entries = new List<object?>();
            foreach (KeyValuePair<object, object> entry in avatars) entries.Add(entry.Value);
            foreach (var value in entries)
            {
                yield return StartRoutine(profiler.Begin("", "", data.press, value as LuaTable));
                yield return data.wait;
                profiler.End(data.press, writer);
                writer.Flush();
                yield return wait;
            }
        }
    }

    /// <summary>The run's own interpreter, made once: the game's search paths and bound classes, started.</summary>
    public void InitLua()
    {
        if (lua is not null) return;
        lua = LuaManager.NewState();
        LuaManager.AddSearchPaths(lua);
        lua.Start();
    }
}

/// <summary>The set-up component of the scene "profiler": its rows become the rows of a new driver on its object.</summary>
public class ProfilerInit : Script
{
    public ProfilerRow[] rows = [];

    /// <summary>The class of the loaded main code with that full name; none when it has no such class.</summary>
    [HiddenFromScripts]
    public static Type? GetCustomType(string typeName) => string.IsNullOrEmpty(typeName) ? null : TQ.Utility.HotFix.assembly.GetType(typeName);

    protected override void OnWake()
    {
        var driver = gameObject.AddComponent<ProfilerStart>();
        driver.Data = rows.Select(r => new ProfilerData
        {
            prefix = r.prefix, postfix = r.postfix, pattern = r.pattern, type = r.type, log = r.log,
            interval = r.interval, name = r.name, value = r.value, press = r.press,
        }).ToArray();
    }
}

/// <summary>A row as the scene stores it.</summary>
public class ProfilerRow
{
    public string prefix = "";
    public string postfix = "";
    public string pattern = "";
    public RES_TYPE type;
    public string log = "";
    public int interval = 3000;
    public string name = "";
    public bool value = true;
    public bool press;
}
