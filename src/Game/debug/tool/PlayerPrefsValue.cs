using Engine;

namespace Framework;

/// <summary>
/// The batch count and dirty flag shared by every stored value: a change outside a batch commits the stored settings
/// at once; inside <see cref="BeginUpdate"/> … <see cref="EndUpdate"/> the commit waits for the outermost end.
/// Main thread only.
/// </summary>
public class PlayerPrefsValue
{
    protected static int m_Save;
    protected static bool m_Dirty;

    public static void BeginUpdate() => m_Save++;

    public static void EndUpdate()
    {
        if (m_Save == 0) return;
        if (--m_Save == 0) Commit();
    }

    /// <summary>Commits when no batch is open and something changed.</summary>
    public static void Save()
    {
        if (m_Save == 0) Commit();
    }

    static void Commit()
    {
        if (!m_Dirty) return;
        // Cleared on commit, so a later batch without changes writes nothing.
        m_Dirty = false;
        try { StoredSettings.Save(); }
        catch (IOException e) { Log.Error($"PlayerPrefsValue: stored settings not saved: {e.Message}"); }
    }
}

/// <summary>A field bound to one stored-setting key: read once when made, each change written through.</summary>
public abstract class PlayerPrefsValueT<T> : PlayerPrefsValue
{
    public readonly string key;
    public T value;

    protected PlayerPrefsValueT(string key, T defaultValue)
    {
        this.key = key;
        value = default!;
        value = DoGet(defaultValue);
    }

    protected abstract T DoGet(T defaultValue);
    protected abstract void DoSet();

    public void Set(T newValue)
    {
        if (EqualityComparer<T>.Default.Equals(newValue, value)) return;
        value = newValue;
        DoSet();
        m_Dirty = true;
        Save();
    }
}

/// <summary>A stored bool, kept as the integer 1 or 0; any non-zero integer reads as true.</summary>
public sealed class PlayerPrefsBool : PlayerPrefsValueT<bool>
{
    public PlayerPrefsBool(string key, bool defaultValue) : base(key, defaultValue) { }

    protected override bool DoGet(bool defaultValue) => StoredSettings.GetInt(key, defaultValue ? 1 : 0) != 0;
    protected override void DoSet() => StoredSettings.SetInt(key, value ? 1 : 0);
    public static implicit operator bool(PlayerPrefsBool v) => v.value;
}

/// <summary>A stored single-precision float.</summary>
public sealed class PlayerPrefsFloat : PlayerPrefsValueT<float>
{
    public PlayerPrefsFloat(string key, float defaultValue) : base(key, defaultValue) { }

    protected override float DoGet(float defaultValue) => StoredSettings.GetFloat(key, defaultValue);
    protected override void DoSet() => StoredSettings.SetFloat(key, value);
    public static implicit operator float(PlayerPrefsFloat v) => v.value;
}
