using Vantoro.Engine.Data;

namespace Vantoro.Game.Platform;

/// <summary>
/// A small file written so it is never half there: the new bytes go to a temp file that is flushed
/// to disk and renamed over the old one, and the previous copy stays as a backup (renamed into
/// place too, so there is always one). Reading falls
/// back to the backup when the main file is missing or unreadable; an unreadable file is moved
/// aside (never deleted) so nothing a player earned is silently wiped.
/// </summary>
/// <summary>
/// What <see cref="DurableFile.ReadEntries"/> found: the content to use (null: start afresh), one
/// warning for the log, one notice for the player, whether the file must not be written this
/// session (it can't be read, so a write would replace it), and whether to write it clean at once.
/// </summary>
public sealed record EntryLoad(EntryContent? Content, string? Warning, DataNotice? Notice, bool HoldWrites, bool RewriteNow);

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

    /// <summary>Tests stand in for a file the game may not read (a test run as root reads every file).</summary>
    internal Func<string, Exception?>? ReadFault { get; init; }

    public void Write(byte[] bytes)
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        try { WriteReplacing(bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Half-written temp files would only take more of a full disk.
            foreach (var temp in new[] { TempPath, BackupPath + ".tmp" })
            {
                try { File.Delete(temp); }
                catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
            }
            throw;
        }
    }

    private void WriteReplacing(byte[] bytes) => SafeFile.ReplaceKeepingBackup(Path, TempPath, BackupPath, BackupPath + ".tmp", bytes, MaxBytes);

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

    /// <summary>
    /// Reads a file of <see cref="EntryFile"/>'s layout as the preferences are read: a sound file is
    /// taken; one with entries that can't be ours keeps the others (and a copy is kept aside); a
    /// damaged one is moved aside and the backup is used, or, when that is no better, whatever
    /// entries can still be read; one that may not be read is left exactly as it is and nothing is
    /// written over it this session. Says what happened in one warning and, for the player, one notice.
    /// </summary>
    public EntryLoad ReadEntries(EntryFile.Layout layout, string label, Func<string, System.Text.Json.JsonElement, bool>? entryIsSound = null)
    {
        var name = System.IO.Path.GetFileName(Path);
        var main = ReadOne(Path, layout, entryIsSound);
        switch (main.State)
        {
            case EntryFileState.Good or EntryFileState.Partial when main.Repaired != null:
            {
                var copy = KeepAside(Path, move: false);
                return new EntryLoad(main, $"{label} file {name} was damaged ({main.Repaired}); a damaged name was put right by the file's check, nothing was lost" +
                    (copy != null ? $"; the file as it was is kept as {System.IO.Path.GetFileName(copy)}" : "") +
                    (main.State == EntryFileState.Partial ? $"; {main.Problem}" : ""), null, HoldWrites: false, RewriteNow: true);
            }
            case EntryFileState.Good:
                return new EntryLoad(main, null, null, HoldWrites: false, RewriteNow: false);
            case EntryFileState.Partial:
            {
                var copy = KeepAside(Path, move: false);
                return new EntryLoad(main, $"{label} {name}: {main.Problem}; those read as absent, the others are kept",
                    new DataNotice($"Some saved {label.ToLowerInvariant()} could not be read",
                        $"{name} held entries the game can't read ({main.Problem}). Everything else was kept; a copy of the file as it was is in {copy ?? Path}."),
                    HoldWrites: false, RewriteNow: true);
            }
            case EntryFileState.Unreadable:
            {
                var fromBackup = ReadOne(BackupPath, layout, entryIsSound);
                var usable = fromBackup.State is EntryFileState.Good or EntryFileState.Partial;
                return new EntryLoad(usable ? fromBackup : null,
                    $"{label} file can't be read ({main.Problem}); it is left as it is and not saved this session" + (usable ? "; using the backup" : ""),
                    Unreadable(Path, main.Problem), HoldWrites: true, RewriteNow: false);
            }
        }

        var damaged = main.State == EntryFileState.Damaged;
        var damagedTitle = $"Saved {label.ToLowerInvariant()} were damaged";
        var keptAs = damaged ? KeepAside(Path, move: true) : null;
        var backup = ReadOne(BackupPath, layout, entryIsSound);
        var what = damaged ? $"was damaged ({main.Problem})" : "was missing";
        var where = keptAs != null ? $"; kept as {System.IO.Path.GetFileName(keptAs)}" : "";
        if (backup.State is EntryFileState.Good or EntryFileState.Partial)
        {
            return new EntryLoad(backup, $"{label} file {name} {what}{where}; restored from the backup",
                damaged ? new DataNotice(damagedTitle,
                    $"{name} could not be read back as it was written. The game went on from its backup; the damaged file was kept as {keptAs ?? Path}.") : null,
                HoldWrites: false, RewriteNow: true);
        }
        if (backup.State == EntryFileState.Unreadable)
        {
            return new EntryLoad(main.EntryCount > 0 || main.Values.Count > 0 ? main : null,
                $"{label} file {name} {what}{where} and its backup can't be read ({backup.Problem}); the backup is left as it is and nothing is saved this session",
                Unreadable(BackupPath, backup.Problem), HoldWrites: true, RewriteNow: false);
        }
        if (backup.State == EntryFileState.Damaged)
        {
            var backupKeptAs = KeepAside(BackupPath, move: true);
            var salvage = main.EntryCount > 0 || main.Values.Count > 0 ? main : backup;
            return new EntryLoad(salvage, $"{label} file {name} {what} and its backup too ({backup.Problem}); {Kept(salvage)}",
                new DataNotice(damagedTitle,
                    $"{name} and its backup could not be read back as they were written. " + KeptForPlayer(salvage) +
                    $"The damaged files were kept as {keptAs ?? Path} and {backupKeptAs ?? BackupPath}."),
                HoldWrites: false, RewriteNow: true);
        }
        if (!damaged) return new EntryLoad(null, null, null, HoldWrites: false, RewriteNow: false);   // a first start
        return new EntryLoad(main, $"{label} file {name} {what}{where} and there is no backup; {Kept(main)}",
            new DataNotice(damagedTitle,
                $"{name} could not be read back as it was written and there is no backup. " + KeptForPlayer(main) +
                $"The damaged file was kept as {keptAs ?? Path}."),
            HoldWrites: false, RewriteNow: true);

        // What a damaged file's load kept, in the log and in the player's notice.
        static string Kept(EntryContent c) => c.EntryCount > 0 ? $"kept the {c.EntryCount} entries that could still be read" : "starting afresh";
        static string KeptForPlayer(EntryContent c) => c.EntryCount > 0 ? $"The game kept the {c.EntryCount} entries it could still read. " : "They start afresh. ";

        // A file the game may not read is left exactly as it is; the player is told which and how to mend it.
        DataNotice Unreadable(string path, string? problem) => new($"Saved {label.ToLowerInvariant()} can't be read",
            $"The game may not read {path} ({problem}). It was left exactly as it is and this session won't save over it. " +
            "Let the game read that file, then start it again.");
    }

    private EntryContent ReadOne(string path, EntryFile.Layout layout, Func<string, System.Text.Json.JsonElement, bool>? sound)
    {
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return new EntryContent { State = EntryFileState.Missing };
            if (ReadFault?.Invoke(path) is { } fault) throw fault;
            return EntryFile.Read(SafeFile.ReadAllBytes(path, MaxBytes), layout, sound);
        }
        catch (FileNotFoundException) { return new EntryContent { State = EntryFileState.Missing }; }
        catch (UnsafeFileException e) { return new EntryContent { State = EntryFileState.Damaged, Problem = e.Message }; }
        catch (UnauthorizedAccessException) { return new EntryContent { State = EntryFileState.Unreadable, Problem = "permission denied" }; }
        catch (IOException e) { return new EntryContent { State = EntryFileState.Unreadable, Problem = "the disk would not give it: " + Engine.Printable.Escape(e.Message) }; }
    }

    private static void MoveAside(string path) => KeepAside(path, move: true);

    // Nothing unreadable is ever deleted: it is kept under a name of its own for a person to look at.
    private static string? KeepAside(string path, bool move) =>
        Engine.Data.SafeFile.KeepAside(path, $"{path}.bad-{DateTime.UtcNow:yyyyMMddHHmmss}", move);
}
