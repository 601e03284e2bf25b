using System.Text;
using FsCheck;
using FsCheck.Fluent;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Persistence;

namespace Rickshaw.Runtime.Tests.Persistence;

/// <summary>
/// Generated preference files, most of them damaged the ways real ones get damaged: a Latin-1 editor's
/// byte, an escaped lone surrogate, a byte-order mark, a cut-off write, a stray byte, a file far too
/// large; and files that are JSON but not preferences: a value of the wrong type, a number too large for
/// an int, NaN and Infinity literals, nesting far deeper than a store has, plain random bytes, nothing at
/// all. Whatever the file, opening the store never throws: a file that reads is taken whole, any other
/// is kept aside byte for byte with a warning and the store starts empty and works.
/// </summary>
public class PreferenceFileFuzzTests
{
    /// <summary>Cases per run; RICKSHAW_FUZZ_CASES raises it for a long run by hand.</summary>
    private static readonly int Cases = int.TryParse(Environment.GetEnvironmentVariable("RICKSHAW_FUZZ_CASES"), out var n) ? n : 300;

    public PreferenceFileFuzzTests()
    {
        Log.ConsoleEnabled = false;
    }

    [Fact]
    public void Any_file_either_loads_whole_or_is_kept_aside_unchanged_and_the_store_still_works()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        var property = Prop.ForAll(FileCase.Arbitrary, c =>
        {
            foreach (var old in Directory.GetFiles(folder.Path))
            {
                File.Delete(old);
            }

            File.WriteAllBytes(path, c.Bytes);
            using var log = new LogCapture();
            var store = new PreferenceStore(path);

            if (store.RecoveredFromBadFile)
            {
                Assert.False(c.Intact, "an intact file was refused: " + string.Join(" | ", log.Lines.Select(l => l.Message)));
                Assert.Equal(0, store.Count);
                Assert.Equal(path + ".bad-1", store.BadFileKeptAs);
                Assert.Equal(c.Bytes, File.ReadAllBytes(path + ".bad-1"));
                Assert.True(log.Contains(LogLevel.Warning, path + " was unreadable"));
            }
            else
            {
                Assert.Single(Directory.GetFiles(folder.Path));
                Assert.Empty(log.Lines);
                if (c.Intact)
                {
                    Assert.Equal(c.Ints.Count + c.Strings.Count, store.Count);
                    Assert.All(c.Ints, kv => Assert.Equal(kv.Value, store.GetInt(kv.Key, -1)));
                    Assert.All(c.Strings, kv => Assert.Equal(kv.Value, store.GetString(kv.Key, "absent")));
                }
            }

            store.SetInt("after", 7);
            Assert.True(store.Save());
            Assert.Equal(7, new PreferenceStore(path).GetInt("after"));
        });

        Check.One(Config.QuickThrowOnFailure.WithMaxTest(Cases).WithQuietOnSuccess(true), property);
    }

    /// <summary>One generated file: its bytes, the values it was made from, and whether it is still intact.</summary>
    public sealed record FileCase(byte[] Bytes, bool Intact, Dictionary<string, int> Ints, Dictionary<string, string> Strings, string Damage)
    {
        public static Arbitrary<FileCase> Arbitrary => Arb.From(Generate());

        public override string ToString() => $"{Damage}: {Encoding.Latin1.GetString(Bytes[..Math.Min(Bytes.Length, 200)])}";

        private static readonly string[] Words = ["playerGold", "music", "quality level", "Namasté", "車", "🚕", "a\"b", "back\\slash", "", "tab\t"];

        private static Gen<FileCase> Generate() =>
            from ints in Gen.ListOf(Gen.Zip(Gen.Elements(Words), Gen.Choose(int.MinValue, int.MaxValue)))
            from strings in Gen.ListOf(Gen.Zip(Gen.Elements(Words).Select(w => "s " + w), Gen.Elements(Words)))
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
            select Make(ints, strings, damage, position, (byte)stray, noise);

        // Values an int or a string preference never holds, each given to one entry of the file.
        private static readonly string[] WrongTypes = ["\"3\"", "[3]", "{\"a\": 3}", "true", "null", "3.5"];
        private static readonly string[] HugeNumbers = ["2147483648", "-2147483649", "99999999999999999999999999", "1e400", "-1e400"];
        private static readonly string[] NotNumbers = ["NaN", "Infinity", "-Infinity"];

        private static FileCase Make(IEnumerable<(string, int)> intList, IEnumerable<(string, string)> stringList, string damage, int where, byte stray, byte[] noise)
        {
            var ints = new Dictionary<string, int>();
            foreach (var (k, v) in intList)
            {
                ints[k] = v;
            }

            var strings = new Dictionary<string, string>();
            foreach (var (k, v) in stringList)
            {
                strings[k] = v;
            }

            var text = new StringBuilder("{\n  \"ints\": {");
            text.AppendJoin(",", ints.Select(kv => $"\n    {Quote(kv.Key)}: {kv.Value}"));
            text.Append("\n  },\n  \"strings\": {");
            text.AppendJoin(",", strings.Select(kv => $"\n    {Quote(kv.Key)}: {Quote(kv.Value)}"));
            text.Append("\n  }\n}\n");
            var pick = (int)((uint)where / 7);
            switch (damage)
            {
                case "wrong type":
                case "huge number":
                case "NaN or Infinity":
                case "deep nesting":
                    // One more entry, in the ints or the strings, holding what no preference holds.
                    var value = damage switch
                    {
                        "wrong type" => WrongTypes[pick % WrongTypes.Length],
                        "huge number" => HugeNumbers[pick % HugeNumbers.Length],
                        "NaN or Infinity" => NotNumbers[pick % NotNumbers.Length],
                        _ => new string('[', 100_000) + new string(']', 100_000),
                    };
                    var section = where % 2 == 0 ? "\"ints\": {" : "\"strings\": {";
                    text.Replace(section, section + "\n    \"damaged\": " + value + ((where % 2 == 0 ? ints.Count : strings.Count) > 0 ? "," : ""));
                    return new FileCase(Encoding.UTF8.GetBytes(text.ToString()), Intact: false, ints, strings, damage);
                case "random bytes":
                    return new FileCase(noise, Intact: false, ints, strings, damage);
                case "empty":
                    return new FileCase([], Intact: false, ints, strings, damage);
            }

            var bytes = Encoding.UTF8.GetBytes(text.ToString()).ToList();
            var at = where % bytes.Count;

            // Damage that may leave the file readable (a stray digit, a cut after the last brace) says so
            // by the outcome only: such a case is not "intact", so either outcome is right for it.
            switch (damage)
            {
                case "byte-order mark":
                    bytes.InsertRange(0, Encoding.UTF8.Preamble.ToArray());
                    return new FileCase([.. bytes], Intact: true, ints, strings, damage);
                case "Latin-1 byte":
                    bytes.Insert(LastQuote(bytes, at), 0xE9);
                    break;
                case "lone surrogate":
                    bytes.InsertRange(LastQuote(bytes, at), "\\ud800"u8.ToArray());
                    break;
                case "cut off":
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case "stray byte":
                    bytes[at] = stray;
                    break;
                case "too large":
                    // Spaces are valid JSON: only the size is wrong.
                    bytes.InsertRange(bytes.Count - 1, Enumerable.Repeat((byte)' ', (int)StoredFile.MaxBytes));
                    break;
                default:
                    return new FileCase([.. bytes], Intact: true, ints, strings, damage);
            }

            return new FileCase([.. bytes], Intact: false, ints, strings, damage);
        }

        /// <summary>The position just before the last closing quote at or before <paramref name="at"/>, inside a string.</summary>
        private static int LastQuote(List<byte> bytes, int at)
        {
            for (var i = at; i >= 0; i--)
            {
                if (bytes[i] == '"' && i > 0 && bytes[i - 1] != '\\')
                {
                    return i;
                }
            }

            return bytes.IndexOf((byte)'"');
        }

        // As the store writes them: accented text as it is, so that the files hold multi-byte UTF-8.
        private static readonly System.Text.Json.JsonSerializerOptions Relaxed = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s, Relaxed);
    }
}
