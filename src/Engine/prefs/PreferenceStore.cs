namespace FlyingCar.Engine;
/// <summary>Keys and values in memory; the file-backed store replaces this.</summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> v = new();
    public PreferenceStore(string filePath, Action<string>? errorLog = null) { }
    public static string DefaultDataDirectory(string appName) => Path.Combine(Path.GetTempPath(), appName);
    public int GetInt(string key, int defaultValue = 0) => v.TryGetValue(key, out var o) && o is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => v.TryGetValue(key, out var o) && o is float i ? i : defaultValue;
    public string GetString(string key, string defaultValue = "") => v.TryGetValue(key, out var o) && o is string i ? i : defaultValue;
    public void SetInt(string key, int value) => v[key] = value;
    public void SetFloat(string key, float value) => v[key] = value;
    public void SetString(string key, string value) => v[key] = value;
    public bool HasKey(string key) => v.ContainsKey(key);
    public void DeleteKey(string key) => v.Remove(key);
    public void DeleteAll() => v.Clear();
    public bool Flush() => false;
    public int FileWrites => 0;
}
