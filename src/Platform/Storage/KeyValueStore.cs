using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Versefold.Platform.Core;

namespace Versefold.Platform.Storage;

/// <summary>
/// Persistent ints and floats (and the desktop's few texts, such as folders) in one JSON file.
/// A number never written reads 0, a text null. Every write saves
/// the whole file atomically (temp file, then rename), so a crash never leaves half a file.
/// A corrupt file is logged and read as empty. Values of other kinds (true, lists…) are kept as
/// they are. Several instances of the app may share the file: a save keeps what the others wrote
/// to keys this one never set.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, double> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _isInt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonNode?> _others = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private bool _readWhole;

    public KeyValueStore(string filePath) : this(filePath, keepUnreadable: true)
    {
    }

    private KeyValueStore(string filePath, bool keepUnreadable)
    {
        FilePath = filePath;
        Read(keepUnreadable);
    }

    public string FilePath { get; }

    /// <summary>For the user, when the file was there but could not be read (the values start from their defaults); else null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Where a file that could not be read is copied before the next save replaces it.</summary>
    public string UnreadableCopyPath => FilePath + ".unreadable";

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
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(HomeFolder.Path, ".config");
        return Path.Combine(baseDir, "versefold");
    }

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? (int)v : 0;
    public float GetFloat(string key) => _values.TryGetValue(key, out var v) ? (float)v : 0f;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public string? GetString(string key) => _texts.GetValueOrDefault(key);

    /// <summary>Stores a text; null removes it.</summary>
    public void SetString(string key, string? value)
    {
        Forget(key);
        if (value == null)
            _texts.Remove(key);
        else
            _texts[key] = value;
        Save();
    }

    public void SetInt(string key, int value)
    {
        Forget(key);
        _values[key] = value;
        _isInt[key] = true;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        Forget(key);
        _values[key] = value;
        _isInt[key] = false;
        Save();
    }

    private void Forget(string key)
    {
        _changed.Add(key);
        _values.Remove(key);
        _isInt.Remove(key);
        _texts.Remove(key);
        _others.Remove(key);
    }

    /// <summary>Settings are a few numbers; a larger file is not a settings file.</summary>
    public const long MaxFileBytes = 1 << 20;

    private void Read(bool keepUnreadable)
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
                {
                    _others[key] = value?.DeepClone();
                    continue;
                }
                _values[key] = d;
                _isInt[key] = v.ToJsonString().IndexOfAny(['.', 'e', 'E']) < 0;
            }
            _readWhole = true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Info($"settings file {FilePath} is unreadable, starting empty: {e.Message}");
            Problem = $"the settings in {FilePath} could not be read ({e.Message}); the defaults are used"
                + (keepUnreadable && KeepUnreadable() ? $", and the file is kept as {UnreadableCopyPath}" : "");
            _values.Clear();
            _isInt.Clear();
            _texts.Clear();
            _others.Clear();
        }
    }

    private bool KeepUnreadable()
    {
        try
        {
            if (new FileInfo(FilePath).Length == 0)
                return false;
            File.Copy(FilePath, UnreadableCopyPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"settings file {FilePath} could not be copied aside: {e.Message}");
            return false;
        }
    }

    /// <summary>What another instance has written since this one read the file, to keys this one never set.</summary>
    private void AdoptOthersWrites()
    {
        var disk = new KeyValueStore(FilePath, keepUnreadable: false);
        if (!disk._readWhole)
            return;
        var keys = _values.Keys.Concat(_texts.Keys).Concat(_others.Keys)
            .Concat(disk._values.Keys).Concat(disk._texts.Keys).Concat(disk._others.Keys)
            .Where(k => !_changed.Contains(k)).ToHashSet(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            _values.Remove(key);
            _isInt.Remove(key);
            _texts.Remove(key);
            _others.Remove(key);
            if (disk._values.TryGetValue(key, out var number))
                (_values[key], _isInt[key]) = (number, disk._isInt[key]);
            else if (disk._texts.TryGetValue(key, out var text))
                _texts[key] = text;
            else if (disk._others.TryGetValue(key, out var other))
                _others[key] = other;
        }
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AdoptOthersWrites();
            var obj = new JsonObject();
            foreach (var (key, value) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                obj[key] = _isInt[key] ? JsonValue.Create((int)value) : JsonValue.Create(ToFloatText((float)value));
            foreach (var (key, text) in _texts.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                obj[key] = text;
            foreach (var (key, other) in _others.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                obj[key] = other?.DeepClone();
            // One temporary name per process: two instances saving at once never write into one file.
            var temp = $"{FilePath}.{Environment.ProcessId}.tmp";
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
