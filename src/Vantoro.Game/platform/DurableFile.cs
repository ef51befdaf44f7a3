namespace Vantoro.Game.platform;

/// <summary>
/// A small file written so it is never half there: the new bytes go to a temp file that is flushed
/// to disk and renamed over the old one, and the previous copy stays as a backup. Reading falls
/// back to the backup when the main file is missing or unreadable; an unreadable file is moved
/// aside (never deleted) so nothing a player earned is silently wiped.
/// </summary>
public sealed class DurableFile
{
    public DurableFile(string path)
    {
        Path = path;
        TempPath = path + ".tmp";
        BackupPath = path + ".bak";
    }

    public string Path { get; }
    public string TempPath { get; }
    public string BackupPath { get; }

    public void Write(byte[] bytes)
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using (var temp = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            temp.Write(bytes);
            temp.Flush(flushToDisk: true);
        }
        if (File.Exists(Path)) File.Replace(TempPath, Path, BackupPath);
        else File.Move(TempPath, Path);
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
            try { return (parse(File.ReadAllBytes(Path)), null); }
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
                var value = parse(File.ReadAllBytes(BackupPath));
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
