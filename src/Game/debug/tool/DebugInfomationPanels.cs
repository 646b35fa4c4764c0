using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.DevGui;
using TQ.Utility;

namespace Framework;

/// <summary>
/// The shape of the "Infomation" pages: a bold title, then a box of rows (a 240-wide title and the value as text),
/// every value read anew in each GUI pass.
/// </summary>
public abstract class DebugInfomationPanel : DebugScrollPanel
{
    protected abstract string title { get; }

    public override void DrawContent()
    {
        GuiLayout.Label(title);
        GuiLayout.BeginVertical(Gui.skin.box);
        DrawRows();
        GuiLayout.EndVertical();
    }

    protected abstract void DrawRows();

    protected static string Text(bool v) => v ? "True" : "False";
    protected static string Text(object? v) => v switch
    {
        null => "",
        bool b => Text(b),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    protected void Row(string label, object? value) => DrawItem(label, Text(value));
}

/// <summary>What the desktop reports in place of a phone's sensors and power: read from the machine where it can be.</summary>
public static class DesktopDevice
{
    /// <summary>The battery's charge from 0 to 1 (the first /sys/class/power_supply/BAT*/capacity), or −1 without one.</summary>
    public static float batteryLevel
    {
        get
        {
            try
            {
                var supply = new DirectoryInfo(powerSupplyDir);
                if (!supply.Exists) return -1;
                foreach (var bat in supply.GetDirectories("BAT*").OrderBy(d => d.Name, StringComparer.Ordinal))
                {
                    var file = Path.Combine(bat.FullName, "capacity");
                    if (File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent))
                        return Math.Clamp(percent, 0, 100) / 100f;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return -1;
        }
    }

    internal static string powerSupplyDir = "/sys/class/power_supply";

    /// <summary>The location service's switch: the desktop has none, so only the flag changes.</summary>
    public static bool locationEnabled, gyroEnabled, compassEnabled;

    /// <summary>The machine's id as 16 hex digits of SHA-256 over the id and the application's identifier; the raw id is never shown.</summary>
    public static string deviceIdHash => HashId(App.system.deviceUniqueIdentifier, App.identifier);

    public static string HashId(string id, string application)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(id + "\n" + application));
        return Convert.ToHexString(digest, 0, 8).ToLowerInvariant();
    }
}

/// <summary>
/// The game's graphic quality as the developer pages switch it: the stored "performanceLevel" (1 the finest to 5 the
/// plainest, 1 when absent), which every quality adapter follows. A switch with the expensive changes applies the new
/// level to every adapter at once; without them it is stored and taken up as each adapter is next enabled (the next
/// scene).
/// </summary>
public static class DebugQualityLevels
{
    /// <summary>The levels' names, finest first: entry i names level i + 1.</summary>
    public static readonly string[] names = Enum.GetNames<TQ.FwGame.QualityLevel>();

    /// <summary>The stored level's entry in <see cref="names"/>.</summary>
    public static int current => Math.Clamp(PrefsUtil.GetInt(TQ.Render.Effects.GraphicQualityAdapter.PerformanceLevelKey, 1), 1, names.Length) - 1;

    public static void Set(int index, bool applyExpensiveChanges)
    {
        if (index < 0 || index >= names.Length || index == current) return;
        PrefsUtil.SetInt(TQ.Render.Effects.GraphicQualityAdapter.PerformanceLevelKey, index + 1);
        if (applyExpensiveChanges) TQ.Render.Effects.GraphicQualityAdapter.RefreshAllImmediatelyAdapter();
        GameLog.Log($"debug tool: performanceLevel {index + 1} ({names[index]}){(applyExpensiveChanges ? ", applied to every quality adapter" : ", stored")}");
    }
}

public sealed class DebugSystemInfomationPanel : DebugInfomationPanel
{
    protected override string title => "<b>System Information</b>";

    public static string GetBatteryLevelString(float batteryLevel) =>
        batteryLevel < 0 ? "Unavailable" : batteryLevel.ToString("P0", CultureInfo.InvariantCulture);

    protected override void DrawRows()
    {
        var s = App.system;
        Row("Device Unique ID:", DesktopDevice.deviceIdHash);
        Row("Device Name:", s.deviceName);
        Row("Device Type:", "Desktop");
        Row("Device Model:", s.deviceModel);
        Row("Processor Type:", RuntimeInformation.ProcessArchitecture.ToString());
        Row("Processor Count:", s.processorCount);
        Row("Processor Frequency:", string.Format(CultureInfo.InvariantCulture, "{0} MHz", 0));
        Row("Memory Size:", string.Format(CultureInfo.InvariantCulture, "{0} MB", s.systemMemorySize));
        Row("Operating System Family:", "Linux");
        Row("Operating System:", s.operatingSystem);
        float battery = DesktopDevice.batteryLevel;
        Row("Battery Status:", battery < 0 ? "Unknown" : "Discharging");
        Row("Battery Level:", GetBatteryLevelString(battery));
        Row("Supports Audio:", true);
        Row("Supports Location Service:", false);
        Row("Supports Accelerometer:", false);
        Row("Supports Gyroscope:", false);
        Row("Supports Vibration:", false);
    }
}

public sealed class DebugEnvironmentInfomationPanel : DebugInfomationPanel
{
    protected override string title => "<b>Environment Information</b>";

    protected override void DrawRows()
    {
        Row("Product Name:", App.identifier);
        Row("Company Name:", "");
        Row("Game Identifier:", App.identifier);
        Row("Application Version:", App.version);
        Row("Engine Version:", typeof(App).Assembly.GetName().Version?.ToString() ?? "");
        Row("Platform:", App.platform);
        Row("System Language:", CultureInfo.CurrentCulture.EnglishName);
        Row("Cloud Project Id:", "");
        Row("Build Guid:", typeof(App).Assembly.ManifestModule.ModuleVersionId.ToString());
        Row("Target Frame Rate:", App.targetFrameRate);
        Row("Internet Reachability:", App.internetReachability);
        Row("Background Loading Priority:", "Normal");
        Row("Is Playing:", App.isPlaying);
        Row("Splash Screen Is Finished:", true);
        Row("Run In Background:", App.runInBackground);
        Row("Install Name:", "");
        Row("Install Mode:", "Unknown");
        Row("Sandbox Type:", "Unknown");
        Row("Is Mobile Platform:", App.isMobilePlatform);
        Row("Is Console Platform:", false);
        Row("Is Editor:", false);
        Row("Is Focused:", EngineLoop.Current?.Device.Focused ?? false);
    }
}

public sealed class DebugScreenInfomationPanel : DebugInfomationPanel
{
    protected override string title => "<b>Screen Information</b>";

    public readonly record struct Resolution(int width, int height, int refreshRate);

    public static string GetResolutionString(Resolution r) =>
        string.Format(CultureInfo.InvariantCulture, "{0} x {1} @ {2}Hz", r.width, r.height, r.refreshRate);

    public static string GetResolutionsString(IEnumerable<Resolution> resolutions) => string.Join("; ", resolutions.Select(GetResolutionString));

    public static string GetSleepTimeoutDescription(int sleepTimeout) => sleepTimeout switch
    {
        -2 => "System Setting",
        -1 => "Never Sleep",
        _ => sleepTimeout.ToString(CultureInfo.InvariantCulture),
    };

    // The monitor's refresh rate through the window system, 60 without one.
    static int RefreshRate()
    {
        if (EngineLoop.Current?.Device.HasWindow != true) return 60;
        int rate = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
        return rate > 0 ? rate : 60;
    }

    static IEnumerable<Resolution> Supported()
    {
        int rate = RefreshRate();
        if (EngineLoop.Current?.Device.HasWindow == true)
        {
            int m = Raylib_cs.Raylib.GetCurrentMonitor();
            yield return new Resolution(Raylib_cs.Raylib.GetMonitorWidth(m), Raylib_cs.Raylib.GetMonitorHeight(m), rate);
        }
        else yield return new Resolution(Screen.width, Screen.height, rate);
    }

    protected override void DrawRows()
    {
        Row("Current Resolution", GetResolutionString(new Resolution(Screen.width, Screen.height, RefreshRate())));
        Row("Screen Width", string.Format(CultureInfo.InvariantCulture, "{0} px", Screen.width));
        Row("Screen Height", string.Format(CultureInfo.InvariantCulture, "{0} px", Screen.height));
        Row("Screen DPI", Screen.dpi.ToString("F2", CultureInfo.InvariantCulture));
        Row("Screen Orientation", Screen.orientation);
        Row("Is Full Screen", Screen.fullScreen);
        Row("Sleep Timeout", GetSleepTimeoutDescription(Screen.sleepTimeout));
        Row("Cursor Visible", true);
        Row("Cursor Lock State", "None");
        Row("Auto Landscape Left", Screen.autoRotating);
        Row("Auto Landscape Right", Screen.autoRotating);
        Row("Auto Portrait", false);
        Row("Auto Portrait Upside Down", false);
        Row("Support Resolutions", GetResolutionsString(Supported()));
    }
}

public sealed class DebugGraphicsInfomationPanel : DebugInfomationPanel
{
    protected override string title => "<b>Graphics Information</b>";

    public static string GetShaderLevelString(int shaderLevel) =>
        string.Format(CultureInfo.InvariantCulture, "Shader Model {0}.{1}", shaderLevel / 10, shaderLevel % 10);

    protected override void DrawRows()
    {
        bool window = EngineLoop.Current?.Device.HasWindow == true;
        Row("Device ID:", 0);
        Row("Device Name:", EngineLoop.Current?.Device.Name ?? "");
        Row("Device Vendor ID:", 0);
        Row("Device Vendor:", "");
        Row("Device Type:", window ? "OpenGLCore" : "Null");
        Row("Device Version:", window ? "OpenGL " + Raylib_cs.Rlgl.GetVersion() : "");
        Row("Memory Size:", string.Format(CultureInfo.InvariantCulture, "{0} MB", 0));
        Row("Multi Threaded:", false);
        Row("Shader Level:", GetShaderLevelString(window ? 33 : 0));
        Row("NPOT Support:", "Full");
        Row("Max Texture Size:", 16384);
        Row("Max Cubemap Size:", 16384);
        Row("Copy Texture Support:", "Basic");
        Row("Supported Render Target Count:", 8);
        Row("Supports Sparse Textures:", false);
        Row("Supports 3D Textures:", true);
        Row("Supports 3D Render Textures:", false);
        Row("Supports 2D Array Textures:", true);
        Row("Supports Shadows:", true);
        Row("Supports Raw Shadow Depth Sampling:", true);
        Row("Supports Render To Cubemap:", true);
        Row("Supports Compute Shader:", false);
        Row("Supports Instancing:", App.system.supportsInstancing);
        Row("Supports Image Effects:", true);
        Row("Supports Cubemap Array Textures:", false);
        Row("Supports Motion Vectors:", false);
        Row("Graphics UV Starts At Top:", false);
        Row("Uses Reversed ZBuffer:", false);
    }
}

public sealed class DebugQualityInfomationPanel : DebugScrollPanel
{
    public bool m_ApplyExpensiveChanges;

    static void Row(DebugPanel page, string label, object value) =>
        page.DrawItem(label, value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value is bool b ? (b ? "True" : "False") : value.ToString() ?? "");

    public override void DrawContent()
    {
        var names = DebugQualityLevels.names;
        GuiLayout.Label("<b>Quality Level</b>");
        GuiLayout.BeginVertical(Gui.skin.box);
        Row(this, "Current Quality Level:", names[DebugQualityLevels.current]);
        m_ApplyExpensiveChanges = GuiLayout.Toggle(m_ApplyExpensiveChanges, "Apply expensive changes on quality level change.");
        int chosen = GuiLayout.SelectionGrid(DebugQualityLevels.current, names, 3);
        if (chosen != DebugQualityLevels.current) DebugQualityLevels.Set(chosen, m_ApplyExpensiveChanges);
        GuiLayout.EndVertical();

        GuiLayout.Label("<b>Rendering Information</b>");
        GuiLayout.BeginVertical(Gui.skin.box);
        Row(this, "Performance Level:", PrefsUtil.GetInt(TQ.Render.Effects.GraphicQualityAdapter.PerformanceLevelKey, 1));
        Row(this, "Render Quality Level:", ((TQ.FwGame.QualityLevel)TQ.FwGame.RenderQuality.GlobalQualityLevel).ToString());
        Row(this, "HDR:", TQ.FwGame.CustomRenderTarget.UseHDR);
        Row(this, "Quality Adapters:", TQ.Render.Effects.GraphicQualityAdapter.immediatelyAdapterSet.Count);
        Row(this, "Target Frame Rate:", App.targetFrameRate);
        Row(this, "Screen:", string.Format(CultureInfo.InvariantCulture, "{0} x {1}", Screen.width, Screen.height));
        GuiLayout.EndVertical();
    }
}

public sealed class DebugSummaryInputInfomationPanel : DebugInfomationPanel
{
    protected override string title => "<b>Input Summary Information</b>";

    protected override void DrawRows()
    {
        Row("Back Button Leaves App:", false);
        Row("Device Orientation:", Screen.deviceOrientation);
        Row("Mouse Present:", true);
        Row("Mouse Position:", Input.mousePosition);
        Row("Mouse Scroll Delta:", Input.scrollDelta);
        Row("Any Key:", Input.anyKey);
        Row("Any Key Down:", false);
        Row("Input String:", Input.inputString);
        Row("IME Is Selected:", false);
        Row("IME Composition Mode:", "Auto");
        Row("Compensate Sensors:", true);
        Row("Composition Cursor Position:", Vector2.Zero);
        Row("Composition String:", "");
    }
}

public sealed class DebugTouchInputInfomationPanel : DebugInfomationPanel
{
    protected override string title => "<b>Input Touch Information</b>";

    public static string GetTouchString(Touch touch) => string.Format(CultureInfo.InvariantCulture, "{0}, {1}, {2}, {3}, {4}",
        touch.position, touch.deltaPosition, touch.position, 1f, touch.phase);

    public static string GetTouchesString(IEnumerable<Touch> touches) => string.Join("; ", touches.Select(GetTouchString));

    static IEnumerable<Touch> Touches()
    {
        for (int i = 0; i < Input.touchCount; i++) yield return Input.GetTouch(i);
    }

    protected override void DrawRows()
    {
        Row("Touch Supported:", false);
        Row("Touch Pressure Supported:", false);
        Row("Stylus Touch Supported:", false);
        Row("Simulate Mouse With Touches:", Input.touchesFromMouse);
        Row("Multi Touch Enabled:", false);
        Row("Touch Count:", Input.touchCount);
        Row("Touches:", GetTouchesString(Touches()));
    }
}

public sealed class DebugLocationInputInfomationPanel : DebugInfomationPanel
{
    protected override string title => "<b>Input Location Information</b>";

    public override void DrawContent()
    {
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Enable", GuiOption.Height(30))) DesktopDevice.locationEnabled = true;
        if (GuiLayout.Button("Disable", GuiOption.Height(30))) DesktopDevice.locationEnabled = false;
        GuiLayout.EndHorizontal();
        base.DrawContent();
    }

    protected override void DrawRows()
    {
        Row("Is Enabled By User:", false);
        Row("Status:", DesktopDevice.locationEnabled ? "Failed" : "Stopped");
        Row("Horizontal Accuracy:", 0f);
        Row("Vertical Accuracy:", 0f);
        Row("Longitude:", 0f);
        Row("Latitude:", 0f);
        Row("Altitude:", 0f);
        Row("Timestamp:", 0d);
    }
}

public sealed class DebugAccelerationInputInfomationPanel : DebugInfomationPanel
{
    protected override string title => "<b>Input Acceleration Information</b>";

    public readonly record struct AccelerationEvent(Vector3 acceleration, float deltaTime);

    public static string GetAccelerationEventString(AccelerationEvent e) => string.Format(CultureInfo.InvariantCulture, "{0}, {1}", e.acceleration, e.deltaTime);

    public static string GetAccelerationEventsString(IEnumerable<AccelerationEvent> events) => string.Join("; ", events.Select(GetAccelerationEventString));

    protected override void DrawRows()
    {
        Row("Acceleration:", Input.acceleration);
        Row("Acceleration Event Count:", 0);
        Row("Acceleration Events:", GetAccelerationEventsString([]));
    }
}

public sealed class DebugGyroscopeInputInfomationPanel : DebugInfomationPanel
{
    protected override string title => "<b>Input Gyroscope Information</b>";

    public override void DrawContent()
    {
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Enable", GuiOption.Height(30))) DesktopDevice.gyroEnabled = true;
        if (GuiLayout.Button("Disable", GuiOption.Height(30))) DesktopDevice.gyroEnabled = false;
        GuiLayout.EndHorizontal();
        base.DrawContent();
    }

    protected override void DrawRows()
    {
        Row("Enabled:", DesktopDevice.gyroEnabled);
        Row("Update Interval:", 0f);
        Row("Attitude:", Rotations.ToEuler(Input.gyroAttitude));
        Row("Gravity:", Vector3.Zero);
        Row("Rotation Rate:", Vector3.Zero);
        Row("Rotation Rate Unbiased:", Vector3.Zero);
        Row("User Acceleration:", Vector3.Zero);
    }
}

public sealed class DebugCompassInputInfomationPanel : DebugInfomationPanel
{
    protected override string title => "<b>Input Compass Information</b>";

    public override void DrawContent()
    {
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Enable", GuiOption.Height(30))) DesktopDevice.compassEnabled = true;
        if (GuiLayout.Button("Disable", GuiOption.Height(30))) DesktopDevice.compassEnabled = false;
        GuiLayout.EndHorizontal();
        base.DrawContent();
    }

    protected override void DrawRows()
    {
        Row("Enabled:", DesktopDevice.compassEnabled);
        Row("Heading Accuracy:", 0f);
        Row("Magnetic Heading:", 0f);
        Row("Raw Vector:", Vector3.Zero);
        Row("Timestamp:", 0d);
        Row("True Heading:", 0f);
    }
}

public sealed class DebugSceneInfomationPanel : DebugInfomationPanel
{
    protected override string title => "<b>Scene Information</b>";

    protected override void DrawRows()
    {
        var active = Scenes.active;
        Row("Scene Count:", Scenes.loadedCount);
        Row("Scene Count In Build Settings:", Scenes.loadedCount);
        Row("Active Scene Name:", active?.name ?? "");
        Row("Active Scene Path:", active?.name ?? "");
        Row("Active Scene Build Index:", -1);
        Row("Active Scene Is Dirty:", false);
        Row("Active Scene Is Loaded:", active?.isLoaded ?? false);
        Row("Active Scene Is Valid:", active is not null);
        Row("Active Scene Root Count:", active?.rootCount ?? 0);
    }
}

public sealed class DebugPathInfomationPanel : DebugInfomationPanel
{
    protected override string title => "<b>Path Information</b>";

    protected override void DrawRows()
    {
        Row("Data Path:", App.dataPath);
        Row("Persistent Data Path:", App.persistentDataPath);
        Row("Streaming Assets Path:", App.streamingAssetsPath);
        Row("Temporary Cache Path:", App.temporaryCachePath);
    }
}

/// <summary>The time values, and a slider that sets the time scale when the developer moves it (only then).</summary>
public sealed class DebugTimeInfomationPanel : DebugInfomationPanel
{
    protected override string title => "<b>Time Information</b>";

    public override void DrawContent()
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Time Scale", GuiOption.Width(TITLE_WIDTH));
        float current = Time.timeScale;
        float slid = GuiLayout.HorizontalSlider(current, 0, 1);
        // Written back only on a change by the developer, so a slow motion set elsewhere (above 1 too) stays.
        if (slid != current) Time.timeScale = slid;
        GuiLayout.Label(Time.timeScale.ToString(CultureInfo.InvariantCulture), GuiOption.Width(BUTTON_WIDTH));
        GuiLayout.EndHorizontal();
        base.DrawContent();
    }

    protected override void DrawRows()
    {
        Row("Realtime Since Startup", Time.realtimeSinceStartup);
        Row("Time Since Level Load", Time.time);
        Row("Time", Time.time);
        Row("Fixed Time", Time.time);
        Row("Unscaled Time", Time.unscaledTime);
        Row("Fixed Unscaled Time", Time.unscaledTime);
        Row("Delta Time", Time.deltaTime);
        Row("Fixed Delta Time", Time.fixedDeltaTime);
        Row("Unscaled Delta Time", Time.unscaledDeltaTime);
        Row("Fixed Unscaled Delta Time", Time.fixedDeltaTime);
        Row("Smooth Delta Time", Time.deltaTime);
        Row("Maximum Delta Time", 0.33333334f);
        Row("Maximum Particle Delta Time", 0.03f);
        Row("Frame Count", Time.frameCount);
        Row("Rendered Frame Count", Time.frameCount);
        Row("Capture Framerate", 0);
        Row("In Fixed Time Step", false);
    }
}
