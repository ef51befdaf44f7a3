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
                return 0;
            }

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
        catch (IOException e)
        {
            // most often the port is taken
            await Console.Error.WriteLineAsync($"could not start the board: {e.Message}");
            return 1;
        }
    }
}
