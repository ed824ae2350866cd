namespace Emblema.Platform.Storage;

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

    /// <summary>
    /// Writes pending changes to disk (atomically); the engine calls it after pause and quit. A failure never throws:
    /// it is logged, shown by <see cref="SaveProblem"/>, and the next flush tries again.
    /// </summary>
    void Flush();

    /// <summary>
    /// Writes pending changes as <see cref="Flush"/> does, on a worker thread, and returns at once: the frame never
    /// waits for the disk. A change made while a write is under way gets one more write after it.
    /// </summary>
    void SaveInBackground();

    /// <summary>Why progress cannot be saved (found at start or by the last flush); empty while saving works.</summary>
    string SaveProblem { get; }
}
