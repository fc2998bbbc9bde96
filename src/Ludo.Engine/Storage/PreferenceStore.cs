using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ludo.Engine.Core;

namespace Ludo.Engine.Storage;

/// <summary>
/// Key-value preferences of one profile (integers, floats and strings), kept in memory and written to one JSON file
/// by <see cref="Save"/>. A save goes to a temporary file that then replaces the old one, so a crash mid-save keeps the
/// previous file; a file that cannot be read is set aside and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private const int FORMAT_VERSION = 1;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    private PreferenceStore(string? path) => FilePath = path;

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Whether there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Called by a save after the temporary file is written and before it replaces the old one (tests simulate crashes here).</summary>
    internal Action<string>? BeforeReplaceForTests { get; set; }

    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens the store kept in <paramref name="path"/>, reading it if it exists.</summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(Path.GetFullPath(path));
        store.Load();
        return store;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key holds no integer.</summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Remove(key);
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Only finite numbers can be stored.");
        Remove(key);
        _floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Remove(key);
        _strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the store to its file (atomically); does nothing for an in-memory store.</summary>
    public void Save()
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return;
        }
        var directory = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(directory);
        var temporary = FilePath + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                ToJson().WriteTo(writer);
            stream.Flush(flushToDisk: true);
        }
        BeforeReplaceForTests?.Invoke(temporary);
        File.Move(temporary, FilePath, overwrite: true);
        IsDirty = false;
    }

    private bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    private JsonObject ToJson()
    {
        var ints = new JsonObject();
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) ints[k] = v;
        var floats = new JsonObject();
        foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal)) floats[k] = v;
        var strings = new JsonObject();
        foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) strings[k] = v;
        return new JsonObject { ["version"] = FORMAT_VERSION, ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject
                ?? throw new FormatException("the file does not hold a JSON object");
            var version = root["version"]?.GetValue<int>() ?? throw new FormatException("the format version is missing");
            if (version != FORMAT_VERSION) throw new FormatException($"format version {version} is not supported");
            foreach (var (k, v) in Section(root, "ints")) _ints[k] = v!.GetValue<int>();
            foreach (var (k, v) in Section(root, "floats")) _floats[k] = v!.GetValue<float>();
            foreach (var (k, v) in Section(root, "strings")) _strings[k] = v!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            var aside = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture)}";
            try
            {
                File.Move(path, aside);
                EngineLog.Warning($"Preferences in {path} could not be read ({e.Message}); the file was moved to {aside} and defaults are used.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"Preferences in {path} could not be read ({e.Message}) nor set aside ({moveError.Message}); defaults are used.");
            }
        }
    }

    private static JsonObject Section(JsonObject root, string name) => root[name] as JsonObject
        ?? throw new FormatException($"the section \"{name}\" is missing");
}
