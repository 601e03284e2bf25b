/*
 * Checks PreferenceStore against real files in a temporary folder. The constructor reads the file
 * and Save writes it, so a second store opened on the same path stands for a restart of the
 * program. A file that cannot be read is kept under a numbered ".bad-" name while the store starts
 * empty and stays usable. Other tests cover failed writes, replacement through a temporary file
 * and the tracking of unsaved changes.
 */
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Persistence;

namespace Rickshaw.Runtime.Tests.Persistence;

public class PreferenceStoreTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so this runs before every one. It silences only
    /// the console; LogCapture still receives the lines.
    /// </summary>
    public PreferenceStoreTests()
    {
        Log.ConsoleEnabled = false;
    }

    [Fact]
    public void Values_and_their_types_survive_a_restart_and_readers_get_their_defaults()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        var store = new PreferenceStore(path);
        store.SetInt("playerGold", 120);
        store.SetFloat("bestKmCounter", 3.25f);
        // JSON has no number literal for NaN, so this value checks that the store has its own way
        // to write and read it back.
        store.SetFloat("odd", float.NaN);
        store.SetString("music", "on");
        store.SetString("greeting", "Namasté \"Mikey\" <3");
        // The same key is set first as an int and then as a string. The later call replaces both
        // value and type, so KindOf must report String after the restart.
        store.SetInt("controller", 2);
        store.SetString("controller", "tilt");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        Assert.True(store.Save());

        var again = new PreferenceStore(path);
        Assert.False(again.RecoveredFromBadFile);
        Assert.Equal(120, again.GetInt("playerGold"));
        Assert.Equal(3.25f, again.GetFloat("bestKmCounter"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal("on", again.GetString("music"));
        Assert.Equal("Namasté \"Mikey\" <3", again.GetString("greeting"));
        Assert.Equal(PreferenceKind.String, again.KindOf("controller"));
        Assert.False(again.HasKey("gone"));

        // Absent keys and keys of another type give each reader its own default.
        Assert.Equal(7, again.GetInt("absent", 7));
        Assert.Equal("off", again.GetString("absent", "off"));
        Assert.Equal(-1, again.GetInt("music", -1));
        // Even an int is not converted for a float reader: the stored 120 is ignored and 0.5 comes
        // back.
        Assert.Equal(0.5f, again.GetFloat("playerGold", 0.5f));
        Assert.Equal("none", again.GetString("bestKmCounter", "none"));

        again.DeleteAll();
        // DeleteAll changes only the values in memory; the file is emptied by this Save.
        Assert.True(again.Save());
        Assert.Equal(0, new PreferenceStore(path).Count);
    }

    [Fact]
    public void The_file_is_readable_json_with_the_types_kept()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.File(PreferenceStore.FileName));
        store.SetInt("b", 1);
        store.SetFloat("a", 0.5f);
        store.SetString("c", "on");
        store.Save();

        var text = File.ReadAllText(store.FilePath);
        // The raw literal ends without a line break, so the file must end right after its closing
        // brace. Line endings are normalised so that the platform's own do not matter.
        Assert.Equal("""
            {
              "ints": {
                "b": 1
              },
              "floats": {
                "a": 0.5
              },
              "strings": {
                "c": "on"
              }
            }
            """, text.ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// The cases run from no content and a cut-off write, through a wrong root, section or value
    /// type, to lone surrogates in a value and in a key. The doubled backslash puts a JSON escape
    /// in the file, so those two are plain ASCII on disk and fail only once the escape is decoded.
    /// </summary>
    public static TheoryData<string> BadFiles => new()
    {
        "",
        "{ \"ints\": { \"a\": 1 ",
        "[1, 2]",
        "{ \"ints\": 5 }",
        "{ \"ints\": { \"a\": \"one\" } }",
        "{ \"ints\": { \"a\": 1.5 } }",
        "{ \"strings\": { \"a\": 3 } }",
        "{ \"floats\": { \"a\": \"fast\" } }",
        "{ \"strings\": { \"a\": \"\\ud800\" } }",
        "{ \"ints\": { \"\\udfff\": 1 } }",
    };

    [Fact]
    public void A_byte_order_mark_is_accepted_and_a_latin1_byte_or_an_oversized_file_is_kept_aside()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.Preamble, .. "{ \"ints\": { \"playerGold\": 40 } }"u8]);
        Assert.Equal(40, new PreferenceStore(path).GetInt("playerGold"));

        // In UTF-8 the byte 0xE9 opens a three-byte sequence, but a quote follows it here, so the
        // text is not valid.
        File.WriteAllBytes(path, [.. "{ \"strings\": { \"name\": \"Jos"u8, 0xE9, .. "\" } }"u8]);
        Assert.Equal(path + ".bad-1", new PreferenceStore(path).BadFileKeptAs);

        // SetLength reaches one byte over the limit without writing content. The block closes the
        // file before the store opens it and moves it aside.
        using (var big = File.Create(path))
        {
            big.SetLength(StoredFile.MaxBytes + 1);
        }

        var store = new PreferenceStore(path);
        // The previous step already used number 1, so the next free number is taken.
        Assert.Equal(path + ".bad-2", store.BadFileKeptAs);
        Assert.Equal(StoredFile.MaxBytes + 1, new FileInfo(path + ".bad-2").Length);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File(PreferenceStore.FileName);
        File.WriteAllText(path, content);
        // An older copy already holds number 1, so the new one must become number 2 and leave the
        // old content untouched.
        File.WriteAllText(path + ".bad-1", "an older bad file");

        var store = new PreferenceStore(path);

        Assert.True(store.RecoveredFromBadFile);
        Assert.Equal(0, store.Count);
        Assert.Equal(path + ".bad-2", store.BadFileKeptAs);
        Assert.Equal(content, File.ReadAllText(path + ".bad-2"));
        Assert.Equal("an older bad file", File.ReadAllText(path + ".bad-1"));
        Assert.True(log.Contains(LogLevel.Warning, path + " was unreadable"));

        store.SetInt("fresh", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(path).GetInt("fresh"));
        // The exact list also shows that saving left no temporary file behind.
        Assert.Equal(["preferences.json", "preferences.json.bad-1", "preferences.json.bad-2"], folder.Names());
    }

    [Fact]
    public void A_failed_write_is_logged_once_keeps_the_values_and_succeeds_later()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // A file where the store's folder should be makes every write fail, even for a privileged user.
        var blocker = folder.File("config");
        File.WriteAllText(blocker, "");
        var store = new PreferenceStore(Path.Combine(blocker, PreferenceStore.FileName));

        store.SetInt("playerGold", 5);
        Assert.False(store.Save());
        store.SetInt("playerGold", 6);
        Assert.False(store.Save());
        // Two saves failed but only one error is logged, so repeated attempts do not flood the
        // log.
        Assert.Equal(1, log.Count(LogLevel.Error, store.FilePath));
        Assert.Equal(6, store.GetInt("playerGold"));
        // The change stays marked as unsaved after a failure, which is what makes the later Save
        // write it.
        Assert.True(store.HasUnsavedChanges);

        File.Delete(blocker);
        // With the blocking file gone there is no folder at that path either, so Save has to
        // create it.
        Assert.True(store.Save());
        Assert.Equal(6, new PreferenceStore(store.FilePath).GetInt("playerGold"));
    }

    [Fact]
    public void Writes_replace_the_file_and_leave_no_temporary_file()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        // A temporary file left by a crash during an earlier write is simply overwritten.
        File.WriteAllText(path + AtomicFile.TemporarySuffix, "{ half");
        var store = new PreferenceStore(path);
        for (var i = 0; i < 3; i++)
        {
            store.SetInt("count", i);
            Assert.True(store.Save());
        }

        // The leftover is gone as well: the write reuses its name and then moves it over the real
        // file.
        Assert.Equal(["preferences.json"], folder.Names());
        Assert.Equal(2, new PreferenceStore(path).GetInt("count"));
    }

    [Fact]
    public void Only_real_changes_mark_the_store_for_writing()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.File(PreferenceStore.FileName));
        store.SetFloat("speed", 1f);
        store.SetString("music", "on");
        store.Save();

        store.SetFloat("speed", 1f);
        // This builds a separate string object with the same characters, so the store must compare
        // content and not references.
        store.SetString("music", new string("on".AsSpan()));
        store.DeleteKey("absent");
        Assert.False(store.HasUnsavedChanges);
        // With nothing to write, Save still reports success, and the write count stays at the 1
        // from the first Save.
        Assert.True(store.Save());
        Assert.Equal(1, store.WriteCount);

        // The number is equal, but the type changes from float to int, and that counts as a real
        // change.
        store.SetInt("speed", 1);
        Assert.True(store.HasUnsavedChanges);
    }
}
