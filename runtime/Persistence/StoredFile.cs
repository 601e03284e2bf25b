using System.Text;
using System.Text.Unicode;

namespace Rickshaw.Runtime.Persistence;

/// <summary>What <see cref="StoredFile.TryRead"/> found.</summary>
public enum StoredFileStatus
{
    /// <summary>There is no file (a first start).</summary>
    Missing,

    /// <summary>The bytes were read.</summary>
    Read,

    /// <summary>The file is larger than the reader takes; it was not read.</summary>
    TooLarge,

    /// <summary>The file system refused the read (logged by the caller with the problem).</summary>
    Failed,
}

/// <summary>
/// Reading the game's own small files (preferences, the save) so that no file can break a start: a size
/// cap far above any real file, read without holding more than the cap in memory; UTF-8 decoded strictly
/// with an optional byte-order mark; and a bad file kept aside under the next free numbered name,
/// "&lt;file&gt;.bad-&lt;n&gt;", never deleted and never overwritten.
/// </summary>
public static class StoredFile
{
    /// <summary>
    /// The most a stored file may hold: real preference and save files are a few kilobytes, so anything
    /// near this is not ours, and reading it would cost seconds and gigabytes of parsing.
    /// </summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    /// <summary>The most numbered copies kept beside one file.</summary>
    public const int MaxKeptCopies = 999;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads the whole file when it is at most <paramref name="maxBytes"/> long. The length is checked
    /// while reading as well, so a file that grows meanwhile is still refused.
    /// </summary>
    public static StoredFileStatus TryRead(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            if (!File.Exists(path))
            {
                return Directory.Exists(path) ? Fail("it is a folder, not a file", out problem) : StoredFileStatus.Missing;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (stream.Length > maxBytes)
            {
                problem = $"it holds {stream.Length} bytes, more than the {maxBytes} a real file could";
                return StoredFileStatus.TooLarge;
            }

            var buffer = new byte[(int)Math.Min(maxBytes + 1, Math.Max(stream.Length + 1, 4096))];
            var total = 0;
            int n;
            while ((n = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
                if (total > maxBytes)
                {
                    problem = $"it holds more than the {maxBytes} bytes a real file could";
                    return StoredFileStatus.TooLarge;
                }

                if (total == buffer.Length)
                {
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                }
            }

            bytes = buffer.AsSpan(0, total).ToArray();
            return StoredFileStatus.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Fail("it could not be read (" + e.Message + ")", out problem);
        }
    }

    /// <summary>The bytes without a leading UTF-8 byte-order mark (editors on some desktops add one).</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(ReadOnlyMemory<byte> bytes) =>
        bytes.Span.StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes;

    /// <summary>
    /// True when the bytes are well-formed UTF-8; otherwise <paramref name="problem"/> names the offset of
    /// the first byte that is not (a file saved by a Latin-1 editor, say).
    /// </summary>
    public static bool IsUtf8(ReadOnlySpan<byte> bytes, out string problem)
    {
        if (Utf8.IsValid(bytes))
        {
            problem = "";
            return true;
        }

        var offset = 0;
        try
        {
            StrictUtf8.GetCharCount(bytes);
        }
        catch (DecoderFallbackException e)
        {
            offset = e.Index;
        }

        problem = $"it is not UTF-8 text (byte {offset} is not)";
        return false;
    }

    /// <summary>
    /// The file's text: UTF-8, strictly decoded, without a leading byte-order mark; null (with the
    /// problem) when the bytes are not UTF-8.
    /// </summary>
    public static string? DecodeText(ReadOnlyMemory<byte> bytes, out string problem)
    {
        var body = WithoutByteOrderMark(bytes);
        return IsUtf8(body.Span, out problem) ? StrictUtf8.GetString(body.Span) : null;
    }

    /// <summary>
    /// Moves a bad file aside to the first free "&lt;file&gt;.bad-&lt;n&gt;" and returns that path, or
    /// null with the reason when it could not be moved (the file then stays where it is).
    /// </summary>
    public static string? KeepAside(string path, out string problem)
    {
        for (var n = 1; n <= MaxKeptCopies; n++)
        {
            var aside = path + ".bad-" + n;
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Move(path, aside, overwrite: false);
                problem = "";
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
        }

        problem = $"there are already {MaxKeptCopies} kept copies";
        return null;
    }

    private static StoredFileStatus Fail(string why, out string problem)
    {
        problem = why;
        return StoredFileStatus.Failed;
    }
}
