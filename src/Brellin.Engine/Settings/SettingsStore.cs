/*
 * Loads string, integer and float settings into a dictionary on construction, answers reads from
 * memory and writes the whole set back as sorted, indented JSON. Setters and deletes only raise a
 * dirty flag; Save, SaveIfDirty or Flush then turns the values into text on the calling thread and
 * appends a write to a chain of tasks. The background step receives only that finished text, so it
 * never touches the dictionary. When the file cannot be read or parsed, the store tries to rename
 * it and starts empty.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Brellin.Engine.Diagnostics;

namespace Brellin.Engine.Settings;

/// <summary>
/// Small key/value settings kept in one JSON object. Changes are written at the end of the frame,
/// on a background task, to a temporary file that then replaces the real one.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards _writes alone, so that reading the tail of the chain and replacing it happen as one
    /// step.
    /// </summary>
    private readonly object _writeGate = new();
    private Task _writes = Task.CompletedTask;
    private bool _dirty;

    public SettingsStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    /// <summary>settings.json in this copy's settings folder: the one it claimed, else the player's config folder (see <see cref="ConfigDirectory"/>).</summary>
    public static string DefaultPath() => Path.Combine(SettingsProfile.ClaimedDirectory ?? UnclaimedDirectory(), FileName);

    /// <summary>Where the settings folder is when no running copy has claimed one.</summary>
    public static string UnclaimedDirectory() => ConfigDirectory.Resolve();

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        // Only numeric entries convert. An integer is clamped, so 3000000000 gives 2147483647; a
        // float must be whole and no larger in magnitude than int.MaxValue, so 4.0 gives 4 while
        // 4.5 gives the default.
        return v.Kind switch
        {
            Kind.Int => (int)Math.Clamp(v.Integer, int.MinValue, int.MaxValue),
            Kind.Float when Math.Abs(v.Number % 1) == 0 && Math.Abs(v.Number) <= int.MaxValue => (int)v.Number,
            _ => defaultValue,
        };
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        return v.Kind switch
        {
            Kind.Float => (float)v.Number,
            Kind.Int => v.Integer,
            _ => defaultValue,
        };
    }

    public void SetString(string key, string value) => Set(key, new Value(Kind.String, value ?? string.Empty, 0, 0));

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, null, value, 0));

    public void SetFloat(string key, float value)
    {
        // JSON has no number for NaN or infinity, so such a value is dropped and the previous one
        // stays.
        if (!float.IsFinite(value))
        {
            EngineLog.Warning($"Setting \"{key}\" ignored: not a finite number");
            return;
        }

        Set(key, new Value(Kind.Float, null, 0, value));
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>Queues a write of the current values now (it still runs off the calling thread).</summary>
    public void Save()
    {
        _dirty = false;
        var json = Serialize();
        lock (_writeGate)
        {
            // Each write starts only after the one before it has ended, so two writes never share
            // the temporary file and the last Save decides the final content.
            _writes = _writes.ContinueWith(_ => WriteFile(json), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    internal void SaveIfDirty()
    {
        if (_dirty)
        {
            Save();
        }
    }

    /// <summary>Saves pending changes and waits for the writes to finish (shutdown, tests).</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        SaveIfDirty();
        Task pending;
        lock (_writeGate)
        {
            pending = _writes;
        }

        // Waiting on the tail also covers the writes queued before it, and happens outside the
        // lock so that Save is not held up. False means the time ran out; write failures are
        // logged in WriteFile and do not show here.
        return pending.Wait(timeout ?? TimeSpan.FromSeconds(5));
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Equality includes the kind: storing the same value again causes no write, but replacing
        // the integer 1 with the float 1.0 does.
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _values[key] = value;
        _dirty = true;
    }

    private void Load()
    {
        // A missing file leaves the store empty. Load never sets _dirty, so no file is created
        // until a value changes or Save is called.
        if (!File.Exists(FilePath))
        {
            return;
        }

        string text;
        try
        {
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Settings file could not be read ({ex.Message}); using defaults");
            MoveAside();
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("The root is not an object.");
            }

            // A repeated name overwrites the earlier entry, so its last supported value counts.
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        _values[property.Name] = new Value(Kind.String, property.Value.GetString(), 0, 0);
                        break;
                    // The number's text decides its kind: 3 becomes Int, while 3.0, 1e3 and whole
                    // numbers beyond the range of long become Float. Serialize relies on this.
                    case JsonValueKind.Number when property.Value.TryGetInt64(out var l) && !property.Value.GetRawText().Contains('.', StringComparison.Ordinal):
                        _values[property.Name] = new Value(Kind.Int, null, l, 0);
                        break;
                    case JsonValueKind.Number:
                        _values[property.Name] = new Value(Kind.Float, null, 0, property.Value.GetDouble());
                        break;
                    // Booleans, nulls, arrays and objects land here. They are not kept in _values,
                    // so the next save writes the file without them.
                    default:
                        EngineLog.Warning($"Setting \"{property.Name}\" ignored: unsupported value");
                        break;
                }
            }
        }
        catch (JsonException ex)
        {
            _values.Clear();
            var aside = MoveAside();
            EngineLog.Error($"Settings file is corrupt ({ex.Message}); moved to \"{aside}\", using defaults");
        }
    }

    private string? MoveAside()
    {
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture)}";
        try
        {
            // If the name is already taken, the move throws IOException; the file then stays where
            // it is and the caller gets null.
            File.Move(FilePath, aside, overwrite: false);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Settings file could not be moved aside: {ex.Message}");
            return null;
        }
    }

    private string Serialize()
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer before ToArray reads the stream, because disposal
        // flushes what the writer still buffers.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            // Ordinal order makes the text depend on the values alone, not on the order in which
            // they were set.
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WritePropertyName(key);
                switch (value.Kind)
                {
                    case Kind.String:
                        writer.WriteStringValue(value.Text);
                        break;
                    case Kind.Int:
                        writer.WriteNumberValue(value.Integer);
                        break;
                    default:
                        var raw = value.Number.ToString("R", CultureInfo.InvariantCulture);
                        // A whole float prints without a point, so 2 is written as 2.0 for Load to
                        // see a Float again. Text with an exponent, such as 1E+20, already reads
                        // back as one.
                        if (!raw.Contains('.', StringComparison.Ordinal) && !raw.Contains('E', StringComparison.Ordinal))
                        {
                            raw += ".0";
                        }

                        writer.WriteRawValue(raw);
                        break;
                }
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void WriteFile(string json)
    {
        var temp = FilePath + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            // A bare file name has an empty directory part, which CreateDirectory would reject.
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // Create mode truncates a leftover temporary file. The content is flushed to disk and
            // the handle closed before the move, so the real name is not given to a half-written
            // file.
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(json);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex)
        {
            EngineLog.Error($"Settings could not be saved to \"{FilePath}\": {ex.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception)
            {
                // Nothing more to do; the old file is still intact.
            }
        }
    }

    private enum Kind
    {
        String,
        Int,
        Float,
    }

    /// <summary>
    /// Only the member that matches Kind carries data; the others stay null or 0, so that equality
    /// depends on the kind and its value alone.
    /// </summary>
    private readonly record struct Value(Kind Kind, string? Text, long Integer, double Number);
}
