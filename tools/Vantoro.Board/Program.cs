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

        if (command.Verb == "help")
        {
            Console.WriteLine(BoardCommandLine.Usage);
            return 0;
        }

        try
        {
            if (command.Verb == "new-codes")
            {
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
                return VerifyFile(command);

            var options = BoardCommandLine.Options(command, Environment.GetEnvironmentVariables(), Console.Out);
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
        catch (IOException e) when (command.Verb == "verify")
        {
            await Console.Error.WriteLineAsync($"could not read the replay: {e.Message}");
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
    /// The server's own check, offline: the same limits, the same simulation. Exit 0 with the
    /// derived score, 1 with the reason and the status the server would answer, 2 for no file.
    /// </summary>
    static int VerifyFile(BoardCommand command)
    {
        var limits = BoardCommandLine.ServerSettings(command, Environment.GetEnvironmentVariables());
        string path = command.File!;
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"no such replay file: {path}");
            return 2;
        }
        if (new FileInfo(path).Length > limits.MaxReplayBytes)
        {
            Console.WriteLine($"refused (413): replay is larger than {limits.MaxReplayBytes} bytes");
            return 1;
        }
        string text = File.ReadAllText(path);
        var checker = new GameReplayChecker(limits.MaxReplayTicks, TimeSpan.FromSeconds(limits.VerifySeconds));
        var outcome = checker.Precheck(text) ?? checker.Check(text, CancellationToken.None);
        if (!outcome.Verified)
        {
            Console.WriteLine($"refused ({outcome.Status}): {outcome.Message}");
            return 1;
        }
        string board = outcome.Board is { Length: > 0 } daily ? $"daily climb {daily}" : "all-time board";
        Console.WriteLine($"verified: score {outcome.Score} ({board}; {outcome.Message})");
        return 0;
    }
}
