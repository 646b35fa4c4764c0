using Engine.Assets;

namespace TQ.Mgr;

/// <summary>
/// The settings record of the method-patch facility, the package's built-in data asset "IFixSettings". At run time
/// only its mode is read: whether <see cref="IFixManager"/> loads and records patches at all.
/// </summary>
public class IFixSettingsCore : ScriptableAsset
{
    public const string ResourceName = "IFixSettings";

    /// <summary>When patches are used. This program never runs inside an editor, so <c>On</c> and <c>EditorOn</c> both use them.</summary>
    public enum IFixMode { On = 0, Off = 1, EditorOn = 2 }

    static IFixSettingsCore? m_Instance;

    public IFixMode iFixMode = IFixMode.On;

    /// <summary>The loaded record; read again when the one held was destroyed with its engine.</summary>
    public static IFixSettingsCore? instance
    {
        get
        {
            if (m_Instance is null || m_Instance.IsDestroyed) LoadInstance();
            return m_Instance;
        }
    }

    /// <summary>Loads the built-in record; without one (logged by the loader) the patches stay in use, as the default mode says.</summary>
    public static void LoadInstance() => m_Instance = BuiltInResources.Load<IFixSettingsCore>(ResourceName);

    public bool iFixEnabled => iFixMode is IFixMode.On or IFixMode.EditorOn;

    /// <summary>The gate of both patch routines: the record's mode, or on when there is no record.</summary>
    public static bool Enabled => instance?.iFixEnabled ?? true;
}
