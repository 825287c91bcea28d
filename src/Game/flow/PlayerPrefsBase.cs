/*
 * Forwards typed reads and writes to Prefs through one lazily created instance, which holds no
 * values itself.
 */
using Engine;

namespace plexon.sdk;

/// <summary>Typed pass-through to the engine's preference store; keys go through unchanged.</summary>
public sealed class PlayerPrefsBase
{
    private static PlayerPrefsBase? _instance;
    public static PlayerPrefsBase Instance => _instance ??= new PlayerPrefsBase();

    /// <summary>
    /// Runs once, before Instance is first used; each world reset then drops the instance, and the
    /// next access creates a new one.
    /// </summary>
    static PlayerPrefsBase() { World.RegisterReset(() => _instance = null); }

    public int getInt(string key, int valdef) => Prefs.GetInt(key, valdef);
    public void setInt(string key, int val) => Prefs.SetInt(key, val);
    public float getFloat(string key, float valdef) => Prefs.GetFloat(key, valdef);
    public void setFloat(string key, float val) => Prefs.SetFloat(key, val);
    public string getString(string key, string valdef) => Prefs.GetString(key, valdef);
    public void setString(string key, string val) => Prefs.SetString(key, val);
}
