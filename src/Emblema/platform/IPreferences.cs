namespace Emblema.Platform;

/// <summary>Keyed integers, floats and strings that persist between runs.</summary>
public interface IPreferences
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>Writes pending changes to disk (atomically); the engine calls it after pause and quit.</summary>
    void Flush();
}
