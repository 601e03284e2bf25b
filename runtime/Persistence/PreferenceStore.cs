using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Runtime.Persistence;

/// <summary>
/// The persistent key-value store of ints, floats and strings. Each key holds one type: setting a key with
/// another type replaces it, and reading a key as another type, like reading an absent key, returns the
/// reader's default.
/// <para>
/// Changes go to memory; the file is written by <see cref="Save"/>, which the world's write-behind
/// (<see cref="PreferenceWriteBehind"/>) calls at most every couple of seconds while something changed,
/// and at once on a scene switch and on quitting. Setting a value a key already holds changes nothing and
/// allocates nothing, and changing an existing key allocates nothing either: the values are kept typed and
/// serialised only when the file is written.
/// </para>
/// <para>
/// A file that cannot be read is moved aside (renamed to "&lt;file&gt;.bad-&lt;n&gt;", never deleted),
/// a warning names it, and the store starts empty with <see cref="RecoveredFromBadFile"/> set. A failed
/// write is logged, the values stay in memory and the next write point tries again; nothing here throws
/// into the game. Use from the main thread only; the file itself may be written on a thread of its own
/// (<see cref="WritesInBackground"/>).
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The store file's name inside the configuration (or data) folder.</summary>
    public const string FileName = "preferences.json";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is read by people, never embedded in a web page: keep accented text as it is.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> buffer = new(1024);
    private readonly Utf8JsonWriter writer;
    private readonly string temporaryPath;
    private string[] sortedKeys = [];
    private bool keysChanged;
    private bool writeFailing;
    private int syncWrites;
    private BackgroundFileWriter? background;
    private bool writeThrough;

    /// <summary>Opens the store kept in the file at <paramref name="path"/>, loading it if it exists.</summary>
    public PreferenceStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        temporaryPath = FilePath + AtomicFile.TemporarySuffix;
        writer = new Utf8JsonWriter(buffer, WriterOptions);
        Load();
    }

    /// <summary>The full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>True when the file existed but could not be read and the store started empty.</summary>
    public bool RecoveredFromBadFile { get; private set; }

    /// <summary>Where the unreadable file was moved; null when nothing was moved aside.</summary>
    public string? BadFileKeptAs { get; private set; }

    /// <summary>True while the memory holds changes the file does not.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Files written so far (diagnostics and tests).</summary>
    public int WriteCount => syncWrites + (background?.Written ?? 0);

    /// <summary>Raised on the main thread at the first failed write of a run of failures, with the reason.</summary>
    public event Action<string>? WriteFailed;

    /// <summary>The number of keys.</summary>
    public int Count => values.Count;

    /// <summary>The value of an int key, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, PreferenceKind.Int) is { } v ? v.Int : defaultValue;

    /// <summary>The value of a float key, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, PreferenceKind.Float) is { } v ? v.Float : defaultValue;

    /// <summary>The value of a string key, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        Find(key, PreferenceKind.String) is { } v ? v.String ?? defaultValue : defaultValue;

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    /// <summary>The type the key holds, or null when it is absent.</summary>
    public PreferenceKind? KindOf(string key) =>
        key != null && values.TryGetValue(key, out var v) ? v.Kind : null;

    public void SetInt(string key, int value)
    {
        if (!IsKey(key))
        {
            return;
        }

        ref var v = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var exists);
        if (exists && v.Kind == PreferenceKind.Int && v.Int == value)
        {
            return;
        }

        v = new PreferenceValue { Kind = PreferenceKind.Int, Int = value };
        Changed(exists);
    }

    public void SetFloat(string key, float value)
    {
        if (!IsKey(key))
        {
            return;
        }

        ref var v = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var exists);
        if (exists && v.Kind == PreferenceKind.Float && v.Float.Equals(value))
        {
            return;
        }

        v = new PreferenceValue { Kind = PreferenceKind.Float, Float = value };
        Changed(exists);
    }

    /// <summary>Sets a string key; null is stored as the empty string.</summary>
    public void SetString(string key, string? value)
    {
        if (!IsKey(key))
        {
            return;
        }

        value ??= "";
        ref var v = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var exists);
        if (exists && v.Kind == PreferenceKind.String && string.Equals(v.String, value, StringComparison.Ordinal))
        {
            return;
        }

        v = new PreferenceValue { Kind = PreferenceKind.String, String = value };
        Changed(exists);
    }

    public void DeleteKey(string key)
    {
        if (key != null && values.Remove(key))
        {
            Changed(existed: false);
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            Changed(existed: false);
        }
    }

    /// <summary>
    /// Writes the file now if anything changed since the last successful write, and waits for any write
    /// still running in the background. True when the file holds the memory's state afterwards; false
    /// (logged) when the write failed.
    /// </summary>
    public bool Save()
    {
        if (background != null)
        {
            SaveInBackground();
            var failure = background.Flush();
            return Settle(failure) && !HasUnsavedChanges;
        }

        if (!HasUnsavedChanges)
        {
            return true;
        }

        if (!MayWrite())
        {
            return false;
        }

        try
        {
            Serialise();
            AtomicFile.Write(FilePath, temporaryPath, buffer.WrittenSpan);
        }
        catch (Exception e)
        {
            return Settle(e.Message);
        }

        HasUnsavedChanges = false;
        syncWrites++;
        return Settle(null);
    }

    /// <summary>
    /// When on, <see cref="SaveInBackground"/> hands the file's bytes to a thread of its own, so that the
    /// write and the disk's flush stay off the frame. Off (the default), it writes at once, as
    /// <see cref="Save"/> does: tests and scripted runs see the file at once.
    /// </summary>
    public bool WritesInBackground
    {
        get => background != null;
        set
        {
            if (value && background == null)
            {
                background = new BackgroundFileWriter(FilePath, temporaryPath);
            }
            else if (!value && background != null)
            {
                Settle(background.Flush());
                background = null;
            }
        }
    }

    /// <summary>
    /// Starts writing the file when anything changed: in the background when <see cref="WritesInBackground"/>
    /// is on, else at once. A background write that failed is noticed here (logged, and the changes count as
    /// unsaved again, so the next write point retries).
    /// </summary>
    public void SaveInBackground()
    {
        if (background == null)
        {
            Save();
            return;
        }

        Settle(background.LastFailure);
        if (!HasUnsavedChanges || !MayWrite())
        {
            return;
        }

        Serialise();
        background.Post(buffer.WrittenSpan);
        HasUnsavedChanges = false;
    }

    /// <summary>Notices a background write that failed since the last look (the write-behind looks every frame).</summary>
    public void CheckBackgroundWrite()
    {
        if (background?.LastFailure is { } failure)
        {
            Settle(failure);
        }
    }

    private bool MayWrite() =>
        // The unreadable file could not be moved aside: writing would replace it, and it is to be kept.
        !(BadFileKeptAs == null && RecoveredFromBadFile);

    private void Serialise()
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        PreferenceFile.Write(writer, values, SortedKeys());
    }

    /// <summary>Logs a write's outcome once per run of failures; true when it succeeded.</summary>
    private bool Settle(string? failure)
    {
        if (failure != null)
        {
            if (!writeFailing)
            {
                // Once per run of failures: a key written every frame would otherwise fill the log.
                Log.Error($"Could not write the preferences to {FilePath}: {failure}. They are kept in memory and the write is retried.");
                WriteFailed?.Invoke(failure);
            }

            writeFailing = true;
            HasUnsavedChanges = true;
            return false;
        }

        if (writeFailing)
        {
            Log.Info($"The preferences were written to {FilePath} again.");
            writeFailing = false;
        }

        return true;
    }

    /// <summary>Writes the store as a JSON object (the file's format) into another document, a state dump say.</summary>
    public void WriteTo(Utf8JsonWriter target) => PreferenceFile.Write(target, values, SortedKeys());

    /// <summary>From now on every change is written at once (after quitting, when no write point follows).</summary>
    internal void BeginWriteThrough() => writeThrough = true;

    private PreferenceValue? Find(string key, PreferenceKind kind) =>
        key != null && values.TryGetValue(key, out var v) && v.Kind == kind ? v : null;

    private static bool IsKey(string key)
    {
        if (key == null)
        {
            Log.Error("A preference was set with no key; it is ignored.");
            return false;
        }

        return true;
    }

    private void Changed(bool existed)
    {
        if (!existed)
        {
            keysChanged = true;
        }

        HasUnsavedChanges = true;
        if (writeThrough)
        {
            Save();
        }
    }

    // The file lists keys in a stable order; the order is worked out again only when keys come or go.
    private string[] SortedKeys()
    {
        if (keysChanged || sortedKeys.Length != values.Count)
        {
            sortedKeys = [.. values.Keys];
            Array.Sort(sortedKeys, StringComparer.Ordinal);
            keysChanged = false;
        }

        return sortedKeys;
    }

    private void Load()
    {
        switch (StoredFile.TryRead(FilePath, StoredFile.MaxBytes, out var bytes, out var problem))
        {
            case StoredFileStatus.Missing:
                return;
            case StoredFileStatus.Read when PreferenceFile.TryRead(StoredFile.WithoutByteOrderMark(bytes), values, out problem):
                keysChanged = true;
                return;
            default:
                values.Clear();
                MoveAside(problem);
                return;
        }
    }

    private void MoveAside(string problem)
    {
        RecoveredFromBadFile = true;
        if (StoredFile.KeepAside(FilePath, out var moveProblem) is { } aside)
        {
            BadFileKeptAs = aside;
            Log.Warning($"The preference file {FilePath} was unreadable: {problem}. It was kept as {aside}; the preferences start empty.");
            return;
        }

        Log.Warning($"The preference file {FilePath} was unreadable: {problem}, and could not be moved aside ({moveProblem}). "
            + "The preferences start empty and are not written, so that the file is kept.");
    }
}
