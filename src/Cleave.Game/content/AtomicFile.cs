/// <summary>
/// Writes a file so that a crash or a full disk never leaves it half written: the bytes go to a
/// temporary file beside it ("….tmp"), are flushed to the disk and then renamed over the old file,
/// so a reader sees either the old content or the new.
/// </summary>
public static class AtomicFile
{
    public const string TEMP_EXTENSION = ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/> (the folder is made when
    /// missing). <paramref name="before_replace"/> runs between the flushed temporary file and the
    /// rename (tests simulate a crash there); the temporary file is removed when the write fails.
    /// </summary>
    /// <exception cref="IOException">The file or its folder cannot be written (the old content is left as it was).</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of permission.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content, Action? before_replace = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temp = path + TEMP_EXTENSION;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            before_replace?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
