using System.Text;

namespace Rickshaw.Runtime.Persistence;

/// <summary>
/// Replaces whole files so that a crash never leaves a half-written one: the bytes go to a temporary file
/// in the same folder, are flushed to the disk, and the temporary file is renamed over the target. A
/// reader therefore sees either the old file or the new one. (The rename itself is made durable by the
/// file system's journal; a power cut right after it may still bring back the old file, never a torn one.)
/// </summary>
public static class AtomicFile
{
    /// <summary>The suffix of the temporary file beside the target; a stale one from a crash is overwritten.</summary>
    public const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole content of <paramref name="path"/>, creating the folder
    /// if needed. Throws the file system's exception on failure; the target is then left as it was and the
    /// temporary file is removed where possible.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, path + TemporarySuffix, bytes);

    /// <summary>As <see cref="Write(string, ReadOnlySpan{byte})"/>, with the temporary path worked out by the caller once.</summary>
    internal static void Write(string path, string temporary, ReadOnlySpan<byte> bytes)
    {
        try
        {
            WriteAndRename(path, temporary, bytes);
        }
        catch (DirectoryNotFoundException)
        {
            // The folder is made only when missing, which keeps a routine write free of extra work.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (string.IsNullOrEmpty(folder))
            {
                throw;
            }

            Directory.CreateDirectory(folder);
            WriteAndRename(path, temporary, bytes);
        }
    }

    private static void WriteAndRename(string path, string temporary, ReadOnlySpan<byte> bytes)
    {
        try
        {
            // No buffer of its own: the bytes are already in one block.
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (DirectoryNotFoundException)
        {
            throw;
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Writes text as UTF-8 without a byte-order mark; see <see cref="Write(string, ReadOnlySpan{byte})"/>.</summary>
    public static void WriteText(string path, string text) => Write(path, Utf8NoBom.GetBytes(text));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // Best effort: the next write overwrites a left-over temporary file anyway.
        }
    }
}
