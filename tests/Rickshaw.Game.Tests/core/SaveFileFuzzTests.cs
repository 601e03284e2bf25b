using System.Text;
using FsCheck;
using FsCheck.Fluent;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Persistence;

namespace Rickshaw.Game.Tests.Core;

/// <summary>
/// Generated saves, most of them damaged the ways real ones get damaged: a Latin-1 editor's byte, an
/// escaped lone surrogate in the digest, a byte-order mark, a cut-off file, a stray byte, a file far too
/// large; and files that are JSON but not a save: a member of the wrong type, a number too large for any
/// level, NaN and Infinity literals, nesting far deeper than a save has, plain random bytes, nothing at
/// all. Whatever the file, loading never throws: a file that reads is taken, any other is kept aside
/// byte for byte with a warning, the record is the default one and a fresh save is written.
/// </summary>
public class SaveFileFuzzTests
{
    /// <summary>Cases per run; RICKSHAW_FUZZ_CASES raises it for a long run by hand.</summary>
    private static readonly int Cases = int.TryParse(Environment.GetEnvironmentVariable("RICKSHAW_FUZZ_CASES"), out var n) ? n : 300;

    [Fact]
    public void Any_save_either_loads_or_is_kept_aside_unchanged_and_the_game_starts_from_a_fresh_record()
    {
        using var h = new GameHarness();
        var property = Prop.ForAll(SaveCase.Arbitrary, c =>
        {
            foreach (var old in Directory.GetFiles(h.DataFolder, MySaveLoad.FileName + "*"))
            {
                File.Delete(old);
            }

            File.WriteAllBytes(h.SavePath, c.Bytes);
            SaveData.instance = new SaveData { PassengerModeLevel = 99 };
            using var log = new LogCapture();
            MySaveLoad.LoadProgress();

            var record = SaveData.instance!;

            // Whatever the file held, the record the game goes on with is one it can play.
            Assert.True(record.PassengerModeLevel >= 1 && record.ImpossibleTrackModeLevel >= 1 && record.ChallengeModeLevel >= 0, $"levels {record.PassengerModeLevel}, {record.ImpossibleTrackModeLevel}, {record.ChallengeModeLevel}");
            Assert.NotNull(record.LastLevelStats);
            var aside = h.SavePath + ".bad-1";
            if (File.Exists(aside))
            {
                Assert.False(c.Intact, "an intact save was refused: " + string.Join(" | ", log.Lines.Select(l => l.Message)));
                Assert.Equal(c.Bytes, File.ReadAllBytes(aside));
                Assert.Equal(1, record.PassengerModeLevel);
                Assert.True(log.Contains(LogLevel.Warning, "It was kept as " + aside));
                Assert.StartsWith("{\n    \"PassengerModeLevel\": 1,", File.ReadAllText(h.SavePath), StringComparison.Ordinal);
            }
            else
            {
                Assert.True(log.Contains(LogLevel.Info, "Game Load Successful"));
                if (c.Intact)
                {
                    Assert.Equal(c.Passenger, record.PassengerModeLevel);
                    Assert.Equal(c.Stats, record.LastLevelStats);
                    Assert.Equal(c.Hash, record.hashOfSaveData);
                }
            }
        });

        Check.One(Config.QuickThrowOnFailure.WithMaxTest(Cases).WithQuietOnSuccess(true), property);
    }

    /// <summary>One generated save: its bytes, what it was made from, and whether it is still intact.</summary>
    public sealed record SaveCase(byte[] Bytes, bool Intact, int Passenger, List<int> Stats, string Hash, string Damage)
    {
        public static Arbitrary<SaveCase> Arbitrary => Arb.From(Generate());

        public override string ToString() => $"{Damage}: {Encoding.Latin1.GetString(Bytes[..Math.Min(Bytes.Length, 200)])}";

        private static readonly string[] Hashes = ["", "0123abcd", "edited by hand", "Namasté 🚕", "quote\"inside"];

        private static Gen<SaveCase> Generate() =>
            from passenger in Gen.Choose(1, 60)
            from stats in Gen.ListOf(Gen.Choose(0, 40))
            from hash in Gen.Elements(Hashes)
            from damage in Gen.Frequency(
                (4, Gen.Constant("none")),
                (2, Gen.Constant("byte-order mark")),
                (3, Gen.Constant("Latin-1 byte")),
                (3, Gen.Constant("lone surrogate")),
                (2, Gen.Constant("cut off")),
                (3, Gen.Constant("stray byte")),
                (1, Gen.Constant("too large")),
                (2, Gen.Constant("wrong type")),
                (2, Gen.Constant("huge number")),
                (2, Gen.Constant("NaN or Infinity")),
                (1, Gen.Constant("deep nesting")),
                (2, Gen.Constant("random bytes")),
                (1, Gen.Constant("empty")))
            from position in Gen.Choose(0, int.MaxValue)
            from stray in Gen.Choose(0, 255)
            from noise in Gen.ArrayOf(Gen.Choose(0, 255).Select(b => (byte)b))
            select Make(passenger, [.. stats], hash, damage, position, (byte)stray, noise);

        // Values a save never holds, each put in place of one member's value.
        private static readonly string[] WrongTypes = ["\"3\"", "[3]", "{\"level\": 3}", "true", "3.5"];
        private static readonly string[] HugeNumbers = ["2147483648", "-2147483649", "99999999999999999999999999", "1e400", "-1e400"];
        private static readonly string[] NotNumbers = ["NaN", "Infinity", "-Infinity", "\"NaN\""];
        private static readonly string[] Members = [nameof(SaveData.PassengerModeLevel), nameof(SaveData.ImpossibleTrackModeLevel), nameof(SaveData.ChallengeModeLevel), nameof(SaveData.LastLevelStats), nameof(SaveData.hashOfSaveData)];

        /// <summary>The text with one member's value replaced (the member picked by <paramref name="position"/>).</summary>
        private static string Replace(string text, int position, string value)
        {
            var member = Members[position % Members.Length];
            var start = text.IndexOf("\"" + member + "\": ", StringComparison.Ordinal) + member.Length + 4;
            var end = member == nameof(SaveData.LastLevelStats) ? text.IndexOf(']', start) + 1 : text.IndexOf('\n', start);
            var comma = text[end - 1] == ',' ? "," : "";
            return text[..start] + value + comma + text[end..];
        }

        private static SaveCase Make(int passenger, List<int> stats, string hash, string damage, int position, byte stray, byte[] noise)
        {
            var pick = (int)((uint)position / 7);
            switch (damage)
            {
                case "wrong type":
                case "huge number":
                case "NaN or Infinity":
                    var values = damage == "wrong type" ? WrongTypes : damage == "huge number" ? HugeNumbers : NotNumbers;
                    var damaged = Replace(SaveFileFormat.Write(new SaveData { PassengerModeLevel = passenger, LastLevelStats = stats, hashOfSaveData = hash }), position, values[pick % values.Length]);
                    return new SaveCase(Encoding.UTF8.GetBytes(damaged), Intact: false, passenger, stats, hash, damage);
                case "deep nesting":
                    var deep = new string('[', 100_000) + new string(']', 100_000);
                    var nested = Replace(SaveFileFormat.Write(new SaveData { PassengerModeLevel = passenger, LastLevelStats = stats, hashOfSaveData = hash }), position, deep);
                    return new SaveCase(Encoding.UTF8.GetBytes(nested), Intact: false, passenger, stats, hash, damage);
                case "random bytes":
                    return new SaveCase(noise, Intact: false, passenger, stats, hash, damage);
                case "empty":
                    return new SaveCase([], Intact: false, passenger, stats, hash, damage);
            }

            var text = SaveFileFormat.Write(new SaveData { PassengerModeLevel = passenger, LastLevelStats = stats, hashOfSaveData = hash });
            var bytes = Encoding.UTF8.GetBytes(text).ToList();
            var at = position % bytes.Count;
            var digestEnd = bytes.LastIndexOf((byte)'"');
            switch (damage)
            {
                case "byte-order mark":
                    bytes.InsertRange(0, Encoding.UTF8.Preamble.ToArray());
                    return new SaveCase([.. bytes], Intact: true, passenger, stats, hash, damage);
                case "Latin-1 byte":
                    bytes.Insert(at, 0xE9);
                    break;
                case "lone surrogate":
                    bytes.InsertRange(digestEnd, "\\ud800"u8.ToArray());
                    break;
                case "cut off":
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case "stray byte":
                    bytes[at] = stray;
                    break;
                case "too large":
                    bytes.InsertRange(bytes.Count - 1, Enumerable.Repeat((byte)' ', (int)StoredFile.MaxBytes));
                    break;
                default:
                    return new SaveCase([.. bytes], Intact: true, passenger, stats, hash, damage);
            }

            return new SaveCase([.. bytes], Intact: false, passenger, stats, hash, damage);
        }
    }
}
