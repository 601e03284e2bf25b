/*
 * Pins the exact text of a save and what loading does with a partial, damaged, oversized or
 * out-of-range file. The tests drive the static MySaveLoad, which works on the shared
 * SaveData.instance, so each starts with Fresh to get a harness and a default record. Most then
 * put a file at SavePath, load or save, and compare the record, the files on disk and the log. A
 * refused file moves to a numbered .bad name beside the save, and a default save takes its place.
 */
using System.Text;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Logging;

namespace Rickshaw.Game.Tests.Core;

public class SaveFileTests
{
    /// <summary>
    /// The default record as text. The digest is taken over exactly these characters, so a change
    /// of member order, indent or line ending, or a newline at the end, changes the digest too.
    /// </summary>
    private const string NewFileWithoutDigest =
        "{\n    \"PassengerModeLevel\": 1,\n    \"ImpossibleTrackModeLevel\": 1,\n    \"ChallengeModeLevel\": 0,\n    \"LastLevelStats\": [],\n    \"hashOfSaveData\": \"\"\n}";

    /// <summary>
    /// A new harness starts with SaveData.instance at null, so the record has to be set after the
    /// harness is built, not before.
    /// </summary>
    private static GameHarness Fresh()
    {
        var h = new GameHarness();
        SaveData.instance = new SaveData();
        return h;
    }

    [Fact]
    public void A_new_save_is_created_with_the_exact_text_and_the_digest_of_that_text_with_an_empty_digest()
    {
        using var h = Fresh();
        MySaveLoad.LoadProgress();

        var bytes = File.ReadAllBytes(h.SavePath);
        // 0xEF is the first byte of a UTF-8 byte-order mark, which a written save must not carry.
        Assert.NotEqual(0xEF, bytes[0]);
        var digest = MySaveLoad.HashGenerator(NewFileWithoutDigest);
        Assert.Matches("^[0-9a-f]{64}$", digest);
        // The pattern takes in the closing brace, so only the empty digest at the very end can
        // match.
        Assert.Equal(NewFileWithoutDigest.Replace("\"\"\n}", "\"" + digest + "\"\n}", StringComparison.Ordinal), Encoding.UTF8.GetString(bytes));
        Assert.True(h.LogLines.Contains(LogLevel.Info, "New Game Creation Successful: " + h.SavePath));
    }

    [Fact]
    public void Lists_are_written_one_element_a_line_and_two_saves_of_the_same_record_are_identical()
    {
        using var h = Fresh();
        SaveData.instance!.PassengerModeLevel = 4;
        SaveData.instance.LastLevelStats.AddRange([3, 11]);
        MySaveLoad.SaveProgress();
        var first = File.ReadAllText(h.SavePath);
        // The record now carries the digest of the first save. The text can only come out the same
        // if that member is blanked before hashing.
        MySaveLoad.SaveProgress();
        Assert.Equal(first, File.ReadAllText(h.SavePath));
        Assert.Contains("    \"LastLevelStats\": [\n        3,\n        11\n    ],\n", first, StringComparison.Ordinal);
        Assert.False(first.EndsWith('\n'));
        Assert.Empty(Directory.GetFiles(h.DataFolder, "*.tmp*"));
    }

    [Fact]
    public void A_partial_file_overwrites_only_its_members_and_a_hand_edited_digest_loads_and_is_replaced_at_the_next_save()
    {
        using var h = Fresh();
        File.WriteAllText(h.SavePath, "{\"PassengerModeLevel\": 5, \"hashOfSaveData\": \"edited by hand\"}");
        // The file does not name this member, so the 3 in memory has to outlive the load, while
        // the 5 from the file replaces the default 1.
        SaveData.instance!.ImpossibleTrackModeLevel = 3;
        MySaveLoad.LoadProgress();
        Assert.Equal(5, SaveData.instance.PassengerModeLevel);
        Assert.Equal(3, SaveData.instance.ImpossibleTrackModeLevel);
        Assert.Equal("edited by hand", SaveData.instance.hashOfSaveData);
        Assert.True(h.LogLines.Contains(LogLevel.Info, "Game Load Successful: " + h.SavePath));

        // The next save writes the whole record, with the digest of that very text with an empty digest.
        MySaveLoad.SaveProgress();
        const string withoutDigest =
            "{\n    \"PassengerModeLevel\": 5,\n    \"ImpossibleTrackModeLevel\": 3,\n    \"ChallengeModeLevel\": 0,\n    \"LastLevelStats\": [],\n    \"hashOfSaveData\": \"\"\n}";
        // Computed here without HashGenerator, so a change of algorithm or encoding there shows up
        // as a failure.
        var digest = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(withoutDigest)));
        Assert.Equal(digest, SaveData.instance.hashOfSaveData);
        Assert.Equal(withoutDigest.Replace("\"\"\n}", "\"" + digest + "\"\n}", StringComparison.Ordinal), File.ReadAllText(h.SavePath));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"PassengerModeLevel\": \"five\"}")]
    [InlineData("{\"LastLevelStats\": [1, \"x\"]}")]
    [InlineData("{\"PassengerModeLevel\": 2.5}")]
    [InlineData("{\"PassengerModeLevel\": 3, \"hashOfSaveData\": \"\\ud800\"}")]
    public void A_file_that_cannot_be_taken_is_kept_aside_and_the_default_record_is_saved(string content)
    {
        using var h = Fresh();
        File.WriteAllText(h.SavePath, content);
        // A 9 that is still there after the load would mean the old record was kept. In the last
        // case the file itself holds a valid 3, yet the result is 1: a refused file gives up none
        // of its members.
        SaveData.instance!.PassengerModeLevel = 9;
        MySaveLoad.LoadProgress();

        Assert.Equal(content, File.ReadAllText(h.SavePath + ".bad-1"));
        Assert.Equal(1, SaveData.instance.PassengerModeLevel);
        Assert.StartsWith("{\n    \"PassengerModeLevel\": 1,", File.ReadAllText(h.SavePath), StringComparison.Ordinal);
        Assert.True(h.LogLines.Contains(LogLevel.Warning, h.SavePath));
    }

    [Fact]
    public void A_second_bad_save_is_kept_beside_the_first_and_a_latin1_byte_makes_a_save_bad()
    {
        using var h = Fresh();
        // The first load moves this text to .bad-1 and writes a fresh save, which the next write
        // replaces with the second bad one.
        File.WriteAllText(h.SavePath, "the first bad save");
        MySaveLoad.LoadProgress();
        // "é" as a Latin-1 editor writes it: one byte that is not UTF-8.
        File.WriteAllBytes(h.SavePath, [.. "{\"PassengerModeLevel\": 4, \"hashOfSaveData\": \"caf"u8, 0xE9, .. "\"}"u8]);
        SaveData.instance!.PassengerModeLevel = 9;
        MySaveLoad.LoadProgress();

        Assert.Equal("the first bad save", File.ReadAllText(h.SavePath + ".bad-1"));
        // The file ends in the bad byte, a quote and a brace, so the bad byte is third from the
        // end. Finding it there shows the bytes were kept and not decoded and written again.
        Assert.Equal(0xE9, File.ReadAllBytes(h.SavePath + ".bad-2")[^3]);
        Assert.Equal(1, SaveData.instance.PassengerModeLevel);
        Assert.True(h.LogLines.Contains(LogLevel.Warning, "not UTF-8"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_and_a_file_beyond_the_size_cap_is_kept_aside_unread()
    {
        using var h = Fresh();
        File.WriteAllBytes(h.SavePath, [.. Encoding.UTF8.Preamble, .. "{\"PassengerModeLevel\": 6}"u8]);
        MySaveLoad.LoadProgress();
        Assert.Equal(6, SaveData.instance!.PassengerModeLevel);

        // Sets the length to one byte past the cap without writing any content. The block closes
        // the stream before the load needs the file.
        using (var big = File.Create(h.SavePath))
        {
            big.SetLength(Rickshaw.Runtime.Persistence.StoredFile.MaxBytes + 1);
        }

        MySaveLoad.LoadProgress();
        Assert.Equal(1, SaveData.instance.PassengerModeLevel);
        Assert.Equal(Rickshaw.Runtime.Persistence.StoredFile.MaxBytes + 1, new FileInfo(h.SavePath + ".bad-1").Length);
        Assert.True(h.LogLines.Contains(LogLevel.Warning, "more than the"));
    }

    [Fact]
    public void Null_and_out_of_range_members_count_as_absent_with_a_warning()
    {
        using var h = Fresh();
        // Unlike a wrong type, these values do not condemn the file. The 0 lies below the lowest
        // level and two members are null, so those three keep what memory holds (6, 1 and [4])
        // with one warning each; only the 2 is taken.
        File.WriteAllText(h.SavePath, "{\"PassengerModeLevel\": 0, \"ImpossibleTrackModeLevel\": null, \"ChallengeModeLevel\": 2, \"LastLevelStats\": null}");
        SaveData.instance!.PassengerModeLevel = 6;
        SaveData.instance.LastLevelStats.Add(4);
        MySaveLoad.LoadProgress();
        Assert.Equal(6, SaveData.instance.PassengerModeLevel);
        Assert.Equal(1, SaveData.instance.ImpossibleTrackModeLevel);
        Assert.Equal(2, SaveData.instance.ChallengeModeLevel);
        Assert.Equal([4], SaveData.instance.LastLevelStats);
        Assert.Equal(3, h.LogLines.Count(LogLevel.Warning, "Save " + h.SavePath));
    }

    [Fact]
    public void A_failed_write_keeps_the_record_and_does_not_claim_a_new_game()
    {
        using var h = Fresh();
        // A folder where the save should be makes the atomic replacement fail.
        Directory.CreateDirectory(h.SavePath);
        SaveData.instance!.PassengerModeLevel = 7;
        MySaveLoad.LoadProgress();
        MySaveLoad.SaveProgress();
        Assert.True(Directory.Exists(h.SavePath));
        // A failed write is no bad save: the record is not reset to the default, so the 7 stays.
        Assert.Equal(7, SaveData.instance.PassengerModeLevel);
        Assert.True(h.LogLines.Contains(LogLevel.Error, h.SavePath));
        Assert.False(h.LogLines.Contains(LogLevel.Info, "New Game Creation Successful"));
    }
}
