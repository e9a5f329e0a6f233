using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using Dotmosa.Runtime.Files;

namespace Dotmosa.Runtime.Services;

/// <summary>
/// Preferences in one JSON object file: a number for an integer, a string for a string. The app writes rarely, so
/// every change writes the whole file at once through <see cref="AtomicFile"/>, and a crash or a full disk leaves the
/// previous file intact. A file that cannot be understood is never deleted: it is moved aside as
/// "&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;" and the store starts empty. Main thread only.
/// </summary>
public sealed class JsonPreferences : IPreferences
{
    private const string Tag = "preferences";

    /// <summary>Settings and counters take a few hundred bytes; a file far larger is not the game's.</summary>
    private const int MaxFileBytes = 1 << 20;

    private readonly string _filePath;
    private readonly ILog _log;
    /// <summary>Written in the order of their keys; a sorted dictionary would load a library and compile its tree at every start for a dozen keys.</summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _unsaved;

    /// <summary>Loads the file; a missing file is an empty store.</summary>
    public JsonPreferences(string filePath, ILog log)
    {
        _filePath = filePath;
        _log = log;
        Load();
    }

    public int GetInt(string key, int defaultValue = 0) => _values.GetValueOrDefault(key) is int value ? value : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public string? GetString(string key, string? defaultValue = null) =>
        _values.GetValueOrDefault(key) is string value ? value : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Write();
        }
    }

    public void Save()
    {
        if (_unsaved)
        {
            Write();
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        Write();
    }

    private void Load()
    {
        CappedRead read = CappedFile.Read(_filePath, MaxFileBytes);
        if (read.Problem is { } refusal)
        {
            MoveAside(refusal);
            return;
        }
        if (read.Bytes is not { } bytes)
            return;
        if (!TryParse(bytes, out string? problem))
        {
            _values.Clear();
            MoveAside(problem);
        }
    }

    private bool TryParse(byte[] bytes, [NotNullWhen(false)] out string? problem)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                JsonElement value = property.Value;
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number))
                {
                    _values[property.Name] = number;
                }
                else if (value.ValueKind == JsonValueKind.String)
                {
                    _values[property.Name] = value.GetString()!;
                }
                else
                {
                    problem = $"\"{property.Name}\" is neither an integer nor a string";
                    return false;
                }
            }
            problem = null;
            return true;
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return false;
        }
    }

    private void MoveAside(string problem)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{_filePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = $"{_filePath}.corrupt-{stamp}-{n}";
        }
        try
        {
            File.Move(_filePath, aside);
            _log.Error(Tag, $"{_filePath} is unreadable ({problem}); starting with defaults, the file is kept as {aside}");
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            _log.Error(Tag, $"{_filePath} is unreadable ({problem}) and could not be moved aside ({e.Message}); starting with defaults");
        }
    }

    private void Write()
    {
        try
        {
            AtomicFile.WriteAllBytes(_filePath, Serialize());
            _unsaved = false;
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            _unsaved = true;
            _log.Error(Tag, $"cannot write {_filePath}, keeping the values in memory ({e.Message})");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            string[] keys = new string[_values.Count];
            _values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (string key in keys)
            {
                object value = _values[key];
                if (value is int number)
                {
                    writer.WriteNumber(key, number);
                }
                else
                {
                    writer.WriteString(key, (string)value);
                }
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
