using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Engine.Prefs;

/// <summary>
/// Key-value preferences (strings, 32-bit integers and floats) persisted as one JSON file.
/// <see cref="Save"/> writes a temporary file beside the store and renames it over the store,
/// keeping the previous store as "*.bak", so a crash mid-write never loses what was saved.
/// A corrupt store file (bad JSON, duplicate keys, wrong kinds, unreadable) is logged, kept as "*.corrupt"
/// and the backup is used instead; a folder in the place of the store or its backup is moved aside the same way.
/// </summary>
public sealed class Preferences
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public Preferences(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    /// <summary>The store file.</summary>
    public string FilePath { get; }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
        }
    }

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            _dirty |= _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>All keys, in no particular order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                return _values.Keys.ToArray();
            }
        }
    }

    /// <summary>Writes the store to disk when it changed since the last save or load.</summary>
    public void Save()
    {
        string json;
        lock (_gate)
        {
            if (!_dirty && File.Exists(FilePath))
            {
                return;
            }
            json = Serialize();
            _dirty = false;
        }
        string? dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        string tmp = FilePath + ".tmp";
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
        {
            writer.Write(json);
            writer.Flush();
            stream.Flush(true);
        }
        if (File.Exists(FilePath))
        {
            File.Replace(tmp, FilePath, FilePath + ".bak");
        }
        else
        {
            File.Move(tmp, FilePath);
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value))
            {
                return;
            }
            _values[key] = value;
            _dirty = true;
        }
    }

    private void Load()
    {
        // a folder where the store, its backup or its temporary file should be would fail every save
        SetFolderAside(FilePath);
        SetFolderAside(FilePath + ".bak");
        SetFolderAside(FilePath + ".tmp");
        if (!File.Exists(FilePath))
        {
            TryLoadBackup();
            return;
        }
        try
        {
            Parse(File.ReadAllText(FilePath));
        }
        catch (Exception ex) when (IsUnreadable(ex))
        {
            string aside = FilePath + ".corrupt";
            Log.Error($"prefs: the store file {FilePath} is corrupt ({ex.Message}); kept as {aside}");
            try
            {
                File.Copy(FilePath, aside, true);
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"prefs: could not keep the corrupt store: {copyError.Message}");
            }
            _values.Clear();
            TryLoadBackup();
            _dirty = true;
        }
    }

    /// <summary>
    /// Whatever a damaged store can raise while it is read and parsed: bad JSON, a duplicate key, a value
    /// of the wrong kind, a file that cannot be read.
    /// </summary>
    private static bool IsUnreadable(Exception ex) =>
        ex is JsonException or FormatException or InvalidOperationException or IOException
            or ArgumentException or UnauthorizedAccessException or NotSupportedException or OverflowException;

    private void SetFolderAside(string path)
    {
        if (!Directory.Exists(path))
        {
            return;
        }
        string aside = path + ".corrupt";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = path + ".corrupt" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            Directory.Move(path, aside);
            Log.Error($"prefs: {path} is a folder, not a store file; moved aside as {aside}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"prefs: {path} is a folder, not a store file, and cannot be moved aside ({ex.Message}); the preferences will not be saved");
        }
        _dirty = true;
    }

    private void TryLoadBackup()
    {
        string bak = FilePath + ".bak";
        if (!File.Exists(bak))
        {
            return;
        }
        try
        {
            Parse(File.ReadAllText(bak));
            _dirty = true;
            Log.Warning($"prefs: restored the store from {bak}");
        }
        catch (Exception ex) when (IsUnreadable(ex))
        {
            _values.Clear();
            Log.Error($"prefs: the backup store {bak} is corrupt too ({ex.Message}); starting empty");
        }
    }

    private void Parse(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the store is not a JSON object");
        var parsed = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, node) in root)
        {
            if (node is not JsonObject entry || entry["t"] is not JsonValue type || entry["v"] is not JsonValue value)
            {
                throw new FormatException($"entry \"{key}\" is malformed");
            }
            parsed[key] = type.GetValue<string>() switch
            {
                "s" => value.GetValue<string>(),
                "i" => value.GetValue<int>(),
                "f" => float.Parse(value.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture),
                var t => throw new FormatException($"entry \"{key}\" has unknown type \"{t}\""),
            };
        }
        _values.Clear();
        foreach (var (k, v) in parsed)
        {
            _values[k] = v;
        }
    }

    private string Serialize()
    {
        var root = new JsonObject();
        foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
        {
            root[key] = _values[key] switch
            {
                string s => new JsonObject { ["t"] = "s", ["v"] = s },
                int i => new JsonObject { ["t"] = "i", ["v"] = i },
                // floats are kept as round-trip text so no precision is lost
                float f => new JsonObject { ["t"] = "f", ["v"] = f.ToString("R", CultureInfo.InvariantCulture) },
                _ => throw new InvalidOperationException("unsupported preference value"),
            };
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }
}
