using Brellin.Engine.Core;

namespace Brellin.Engine.Settings;

/// <summary>Static access to the running engine's settings file.</summary>
public static class StoredSettings
{
    private static SettingsStore Store => Engine.RequireCurrent().Settings;

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes now instead of at the end of the frame (the write itself is off the main thread).</summary>
    public static void Save() => Store.Save();

    public static string FilePath => Store.FilePath;
}
