namespace Flagfall.Engine;

/// <summary>The persistent typed key-value store the game keeps its saved state in.</summary>
/// <remarks>A typed get returns <c>defaultValue</c> when the key is absent or holds a value of another type.</remarks>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Makes every change so far durable (a no-op for a store that keeps nothing on disk).</summary>
    void Flush();

    /// <summary>Holds back every <see cref="Flush"/> until the returned batch ends, then flushes once if one was asked
    /// for: what an operation changes inside the batch reaches the disk in one write. Batches nest.</summary>
    IDisposable BeginBatch() => NoBatch.Instance;
}
