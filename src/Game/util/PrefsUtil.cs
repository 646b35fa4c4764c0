using Engine;

namespace TQ.Utility;

/// <summary>Typed access to the player's stored settings; booleans are kept as the integers 1 and 0.</summary>
public static class PrefsUtil
{
    public static void SetInt(string key, int value) => StoredSettings.SetInt(key, value);

    public static void SetBool(string key, bool value) => StoredSettings.SetInt(key, value ? 1 : 0);

    public static void SetFloat(string key, float value) => StoredSettings.SetFloat(key, value);

    public static void SetString(string key, string value) => StoredSettings.SetString(key, value);

    /// <summary>Stores the object as its XML text.</summary>
    public static void SetObject(string key, object value, Type type) => SetString(key, ParseUtil.ToXML(value, type));

    public static int GetInt(string key, int defaultValue) => StoredSettings.GetInt(key, defaultValue);

    /// <summary>True exactly when the stored integer (or the default as 1 or 0) is 1.</summary>
    public static bool GetBool(string key, bool defaultValue) => StoredSettings.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static float GetFloat(string key, float defaultValue) => StoredSettings.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue) => StoredSettings.GetString(key, defaultValue);

    /// <summary>The object read back from the key's XML text; an absent or empty text gives the default unread.</summary>
    public static object? GetObject(string key, Type type, object? defaultValue)
    {
        var text = StoredSettings.HasKey(key) ? StoredSettings.GetString(key, "") : null;
        return string.IsNullOrEmpty(text) ? defaultValue : ParseUtil.LoadFromXML(text, type);
    }
}
