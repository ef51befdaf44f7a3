using Vantoro.Engine.Data;

namespace Vantoro.Game.platform;

/// <summary>
/// A small file written so it is never half there: the new bytes go to a temp file that is flushed
/// to disk and renamed over the old one, and the previous copy stays as a backup (renamed into
/// place too, so there is always one). Reading falls
/// back to the backup when the main file is missing or unreadable; an unreadable file is moved
/// aside (never deleted) so nothing a player earned is silently wiped.
/// </summary>
public sealed class DurableFile
{
    /// <summary>The game's own small files; anything larger is not one of them.</summary>
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    public DurableFile(string path, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        MaxBytes = maxBytes;
        TempPath = path + ".tmp";
        BackupPath = path + ".bak";
    }

    public string Path { get; }
    public string TempPath { get; }
    public string BackupPath { get; }
    public long MaxBytes { get; }

    public void Write(byte[] bytes)
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        WriteFlushed(TempPath, bytes);
        // The new backup goes under a temp name first and is renamed into place, so a backup
        // exists at every moment from the first write on (the first write's backup is itself).
        byte[] previous = bytes;
        if (File.Exists(Path))
        {
            try { previous = SafeFile.ReadAllBytes(Path, MaxBytes); }
            catch (FileNotFoundException) { }
        }
        WriteFlushed(BackupPath + ".tmp", previous);
        File.Move(BackupPath + ".tmp", BackupPath, overwrite: true);
        File.Move(TempPath, Path, overwrite: true);
    }

    private static void WriteFlushed(string path, byte[] bytes)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        file.Write(bytes);
        file.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Reads the file with <paramref name="parse"/> (which throws on bad content). Returns the value
    /// and a note for the log when it had to use the backup or found nothing usable.
    /// </summary>
    public (T? value, string? note) Read<T>(Func<byte[], T> parse) where T : class
    {
        string? problem = null;
        if (File.Exists(Path))
        {
            try { return (parse(SafeFile.ReadAllBytes(Path, MaxBytes)), null); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                problem = ex.Message;
                MoveAside(Path);
            }
        }
        if (File.Exists(BackupPath))
        {
            try
            {
                var value = parse(SafeFile.ReadAllBytes(BackupPath, MaxBytes));
                return (value, problem == null ? "was missing; restored from the backup" : $"was unreadable ({problem}); restored from the backup");
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                MoveAside(BackupPath);
                return (null, $"and its backup were unreadable ({problem ?? "missing"}; {ex.Message}); starting afresh");
            }
        }
        return (null, problem == null ? null : $"was unreadable ({problem}); starting afresh");
    }

    private static void MoveAside(string path)
    {
        try
        {
            var aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMddHHmmss}";
            File.Move(path, aside, overwrite: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
