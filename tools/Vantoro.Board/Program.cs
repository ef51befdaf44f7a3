/*
 * Runs the board's command line: prints help, writes fresh codes, checks replay files offline, or
 * starts the server and waits for it to shut down. Main parses the arguments first, then acts on
 * the verb, and turns configuration errors into exit code 2 and I/O errors into 1. For offline
 * checks, VerifyFiles spreads the files over parallel workers, VerifyOne turns each into a
 * verdict, and the verdicts are printed in the given order and summed up in the exit code.
 */
using System.Globalization;
using Vantoro.Board.Verify;

namespace Vantoro.Board;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        BoardCommand command;
        try
        {
            command = BoardCommandLine.Parse(args);
        }
        catch (BoardConfigException e)
        {
            await Console.Error.WriteLineAsync(e.Message);
            return 2;
        }

        // Answered before any options are built, so help works without a usable configuration.
        if (command.Verb == "help")
        {
            Console.WriteLine(command.HelpText ?? BoardCommandLine.Usage);
            return 0;
        }

        try
        {
            if (command.Verb == "new-codes")
            {
                // Only the public code comes back to be printed; the user is sent to the config
                // file for the private one.
                string publicCode = BoardCommandLine.WriteNewCodes(command.Config, command.Force);
                Console.WriteLine($"Wrote fresh codes to {command.Config} (public code {publicCode}). Keep the file private.");
                Console.WriteLine();
                Console.WriteLine("Next:");
                Console.WriteLine($"  1. Start the board:  dotnet run --project tools/Vantoro.Board -- --config {command.Config}");
                Console.WriteLine($"  2. Point the game at it: put the address and both codes from {command.Config} into the game's");
                Console.WriteLine("     user config file, under \"board\": {\"url\": \"http://127.0.0.1:5080\", \"privateCode\": ..., \"publicCode\": ...},");
                Console.WriteLine($"     or export VANTORO_BOARD__URL, {BoardCommandLine.PrivateCodeVariable} and {BoardCommandLine.PublicCodeVariable}.");
                Console.WriteLine("  3. Open http://127.0.0.1:5080/ in a browser to see the board.");
                return 0;
            }

            if (command.Verb == "verify")
                return VerifyFiles(command);

            var options = BoardCommandLine.Options(command, Environment.GetEnvironmentVariables(), Console.Out);
            // Disposal is tied to this block, so the server is also closed when waiting ends in an
            // exception.
            await using var server = await BoardServer.StartAsync(options);
            Console.WriteLine($"Board at {server.BaseUrl}; press Ctrl+C to stop.");
            await server.WaitForShutdownAsync();
            return 0;
        }
        catch (BoardConfigException e)
        {
            await Console.Error.WriteLineAsync(e.Message);
            return 2;
        }
        catch (IOException e)
        {
            // most often the port is taken
            await Console.Error.WriteLineAsync($"could not start the board: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The server's own check, offline: the same limits, the same simulation, as many files at
    /// once as there are workers. One line per file in the order given, then the total. Exit 0
    /// when every file verified, 1 when any was refused, 2 when any couldn't be read.
    /// </summary>
    static int VerifyFiles(BoardCommand command)
    {
        var limits = BoardCommandLine.ServerSettings(command, Environment.GetEnvironmentVariables());
        var files = command.Files!;
        int workers = command.Workers ?? BoardCommandLine.DefaultWorkers;
        // One checker serves all workers at once, so it must not keep state belonging to a single
        // replay.
        var checker = new GameReplayChecker(limits.MaxReplayTicks, TimeSpan.FromSeconds(limits.VerifySeconds));
        // A null slot means that file is not finished yet, which is what holds back the lines
        // after it.
        var results = new FileVerdict?[files.Count];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Guards results and printed while workers run, and keeps lines from mixing.
        var print = new object();
        int printed = 0;
        Parallel.For(0, files.Count, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
        {
            // Done outside the lock; inside it, the workers would check one file at a time.
            var verdict = VerifyOne(files[i], limits.MaxReplayBytes, checker);
            lock (print)
            {
                // If files 1 and 2 finish before file 0, they only store their verdicts; the
                // worker that finishes file 0 then prints all three.
                results[i] = verdict;
                // lines come out in the order of the files, each as soon as those before it are done
                while (printed < results.Length && results[printed] is { } ready)
                {
                    (ready.Exit == 2 ? Console.Error : Console.Out).WriteLine($"{files[printed]}: {ready.Line}");
                    printed++;
                }
            }
        });
        double seconds = clock.Elapsed.TotalSeconds;
        // Parallel.For has returned, so every slot is filled. Ticks run at 60 to the second: 7200
        // ticks are 120 game-seconds.
        double gameSeconds = results.Sum(r => r!.Ticks) / 60.0;
        int verified = results.Count(r => r!.Exit == 0), refused = results.Count(r => r!.Exit == 1), unread = results.Count(r => r!.Exit == 2);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"checked {files.Count} replay(s) with {workers} worker(s) in {seconds:0.00} s: {verified} verified, {refused} refused, {unread} unreadable; " +
            $"{gameSeconds:0.0} game-seconds, {gameSeconds / Math.Max(seconds, 1e-9):0} game-seconds checked per second"));
        // Unreadable files outrank refused ones: one unreadable and five refused still give 2.
        return unread > 0 ? 2 : refused > 0 ? 1 : 0;
    }

    /// <summary>
    /// Exit uses the same codes as the whole command, but for one file; Ticks stays 0 when the
    /// replay was not played.
    /// </summary>
    sealed record FileVerdict(int Exit, string Line, long Ticks);

    /// <summary>
    /// Goes from cheap checks to costly ones: existence, size, reading, precheck, then the
    /// simulation. Read failures become verdicts, so one bad file does not end the batch.
    /// </summary>
    static FileVerdict VerifyOne(string path, int maxBytes, GameReplayChecker checker)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return new FileVerdict(2, "no such replay file", 0);
            // A file of exactly maxBytes passes. The limit is handed to the read as well, since
            // the file may grow in between.
            if (new FileInfo(path).Length > maxBytes) return new FileVerdict(1, $"refused (413): replay is larger than {maxBytes} bytes", 0);
            // a regular file only, read without blocking: a named pipe given by mistake must not hang the check
            text = Vantoro.Engine.Data.SafeFile.ReadAllText(path, maxBytes);
        }
        catch (Vantoro.Engine.Data.UnsafeFileException e) when (e.Message.Contains("larger than", StringComparison.Ordinal))
        {
            // The size case is recognized by the words "larger than" in the exception's message,
            // so rewording that message would change the verdict given here.
            return new FileVerdict(1, $"refused (413): replay is larger than {maxBytes} bytes", 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileVerdict(2, $"could not read the replay: {e.Message}", 0);
        }
        // A non-null precheck result settles the matter with 0 ticks; only a null one leads to
        // playing the replay.
        var (outcome, ticks) = checker.Precheck(text) is { } early ? (early, 0) : checker.CheckPlayed(text, CancellationToken.None);
        if (!outcome.Verified)
            return new FileVerdict(1, $"refused ({outcome.Status}): {outcome.Message}", ticks);
        // A null or empty board name reads as the all-time board; otherwise the name itself is
        // shown as the daily climb.
        string board = outcome.Board is { Length: > 0 } daily ? $"daily climb {daily}" : "all-time board";
        return new FileVerdict(0, $"verified: score {outcome.Score} ({board}; {outcome.Message})", ticks);
    }
}
