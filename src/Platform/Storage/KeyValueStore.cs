using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Versefold.Platform.Core;

namespace Versefold.Platform.Storage;

/// <summary>
/// Persistent ints and floats (and the desktop's few texts, such as folders) in one JSON file.
/// A number never written reads 0, a text null. Every write saves
/// the whole file atomically (temp file, then rename), so a crash never leaves half a file.
/// A corrupt file is logged and read as empty.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, double> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _isInt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public KeyValueStore(string filePath)
    {
        FilePath = filePath;
        Read();
    }

    public string FilePath { get; }

    /// <summary>The store of this user: $XDG_CONFIG_HOME/versefold/settings.json, or VERSEFOLD_CONFIG_DIR.</summary>
    public static KeyValueStore Default
    {
        get => _default ??= new KeyValueStore(Path.Combine(DefaultFolder(), "settings.json"));
        set => _default = value;
    }

    private static KeyValueStore? _default;

    public static string DefaultFolder()
    {
        var over = Environment.GetEnvironmentVariable("VERSEFOLD_CONFIG_DIR");
        if (!string.IsNullOrEmpty(over))
            return over;
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, "versefold");
    }

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? (int)v : 0;
    public float GetFloat(string key) => _values.TryGetValue(key, out var v) ? (float)v : 0f;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public string? GetString(string key) => _texts.GetValueOrDefault(key);

    /// <summary>Stores a text; null removes it.</summary>
    public void SetString(string key, string? value)
    {
        _values.Remove(key);
        _isInt.Remove(key);
        if (value == null)
            _texts.Remove(key);
        else
            _texts[key] = value;
        Save();
    }

    public void SetInt(string key, int value)
    {
        _texts.Remove(key);
        _values[key] = value;
        _isInt[key] = true;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        _texts.Remove(key);
        _values[key] = value;
        _isInt[key] = false;
        Save();
    }

    /// <summary>Settings are a few numbers; a larger file is not a settings file.</summary>
    public const long MaxFileBytes = 1 << 20;

    private void Read()
    {
        if (!File.Exists(FilePath))
            return;
        try
        {
            var node = JsonNode.Parse(RegularFile.ReadAllText(FilePath, MaxFileBytes)) as JsonObject
                ?? throw new JsonException("not a JSON object");
            foreach (var (key, value) in node)
            {
                if (value is JsonValue text && text.TryGetValue<string>(out var t))
                {
                    _texts[key] = t;
                    continue;
                }
                if (value is not JsonValue v || !v.TryGetValue<double>(out var d))
                    continue;
                _values[key] = d;
                _isInt[key] = v.ToJsonString().IndexOfAny(['.', 'e', 'E']) < 0;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Info($"settings file {FilePath} is unreadable, starting empty: {e.Message}");
            _values.Clear();
            _isInt.Clear();
            _texts.Clear();
        }
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var obj = new JsonObject();
            foreach (var (key, value) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                obj[key] = _isInt[key] ? JsonValue.Create((int)value) : JsonValue.Create(ToFloatText((float)value));
            foreach (var (key, text) in _texts.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                obj[key] = text;
            var temp = FilePath + ".tmp";
            File.WriteAllText(temp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"settings file {FilePath} cannot be written: {e.Message}");
        }
    }

    // A float is written with a decimal point so it reads back as a float, and round-trips exactly.
    private static double ToFloatText(float f)
    {
        var text = f.ToString("R", CultureInfo.InvariantCulture);
        return double.Parse(text, CultureInfo.InvariantCulture);
    }
}
