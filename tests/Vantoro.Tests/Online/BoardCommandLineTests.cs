/*
 * Follows the board's command line from arguments to results. Parse turns flags into a
 * BoardCommand, Options merges that command with the config file and the environment into
 * BoardOptions, and the verify verb checks replay files and reports through its exit code. Input
 * that can't be used surfaces as a BoardConfigException. The settings tests hand the environment
 * over as a Hashtable, so they leave the variables of the process alone. The tests that run the
 * whole program capture its console, and the last one starts a board on PostgreSQL and searches
 * its log for secrets.
 */
using System.Collections;
using Vantoro.Board;

namespace Vantoro.Tests.Online;

public class BoardCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with an empty folder and no
    /// config file until it writes one.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("vantoro-board-cli-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    string ConfigPath => Path.Combine(_folder, "board.json");

    [Fact]
    public void Flags_set_port_database_bind_and_config()
    {
        // Port 0 is within the accepted range, and the spaced and the "=" spellings must give
        // equal commands.
        var command = BoardCommandLine.Parse(["--port", "0", "--db", "x.db", "--bind", "127.0.0.2", "--config", "c.json"]);
        Assert.Equal(new BoardCommand("serve", 0, "x.db", "127.0.0.2", "c.json"), command);
        Assert.Equal(command, BoardCommandLine.Parse(["--port=0", "--db=x.db", "--bind=127.0.0.2", "--config=c.json"]));
        // the board's files live in a folder of their own, not wherever the command was run
        Assert.Equal(new BoardCommand("serve", Database: BoardCommandLine.DefaultDatabasePath, Config: BoardCommandLine.DefaultConfigPath), BoardCommandLine.Parse([]));
        Assert.True(Path.IsPathRooted(BoardCommandLine.DefaultDatabasePath));
        Assert.EndsWith(Path.Combine("vantoro-board", "board.db"), BoardCommandLine.DefaultDatabasePath);
        Assert.Equal("127.0.0.1", BoardCommandLine.Parse([]).Bind);
        Assert.Equal(5080, BoardCommandLine.Parse([]).Port);
    }

    /// <summary>
    /// The rows break one rule each: a port above 65535, a negative port, a host name where an
    /// address is needed, an unknown flag, a flag without its value, and a port given to new-codes.
    /// </summary>
    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--port", "-1")]
    [InlineData("--bind", "localhost")]
    [InlineData("--colour", "red")]
    [InlineData("--db")]
    [InlineData("new-codes", "--port", "1")]
    public void Bad_flags_are_refused(params string[] args) =>
        Assert.Throws<BoardConfigException>(() => BoardCommandLine.Parse(args));

    [Fact]
    public void Fresh_codes_written_to_the_config_file_are_read_back_and_private_to_the_owner()
    {
        // Only the public code is returned, so the private one has to be checked by reading the
        // file back through Options.
        string publicCode = BoardCommandLine.WriteNewCodes(ConfigPath, force: false);

        var options = BoardCommandLine.Options(new BoardCommand("serve", Config: ConfigPath), new Hashtable(), null);
        Assert.Equal(publicCode, options.PublicCode);
        Assert.True(BoardCodes.IsPrivateCode(options.PrivateCode));
        // The file holds the private code, so group and others get no access. GetUnixFileMode
        // isn't supported on Windows, hence the condition.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(ConfigPath));

        // Without force an existing file is kept and the call fails, so a second run can't
        // silently replace codes already in use.
        Assert.Throws<BoardConfigException>(() => BoardCommandLine.WriteNewCodes(ConfigPath, force: false));
        Assert.NotEqual(publicCode, BoardCommandLine.WriteNewCodes(ConfigPath, force: true));
    }

    [Fact]
    public void The_environment_wins_over_the_config_file()
    {
        // The file gets valid codes of its own first; otherwise the values below could come from
        // the environment merely because nothing competed with them.
        BoardCommandLine.WriteNewCodes(ConfigPath, force: false);
        string privateCode = BoardCodes.NewPrivateCode();
        // The second name is in lower case on purpose. A plain Hashtable compares keys by case, so
        // Options has to match the names without regard to case itself.
        var environment = new Hashtable { ["VANTORO_BOARD__PRIVATECODE"] = privateCode, ["vantoro_board__publiccode"] = "00112233445566778899aabb" };

        var options = BoardCommandLine.Options(new BoardCommand("serve", Config: ConfigPath), environment, null);

        Assert.Equal(privateCode, options.PrivateCode);
        Assert.Equal("00112233445566778899aabb", options.PublicCode);
    }

    [Fact]
    public void The_flat_key_form_of_the_game_config_is_read_too()
    {
        string privateCode = BoardCodes.NewPrivateCode();
        // With two dollar signs, single braces stay literal JSON and only the doubled ones insert
        // the code. The board.url key is there to show that an extra key does no harm.
        File.WriteAllText(ConfigPath, $$"""{ "board.url": "http://127.0.0.1:5080", "board.privateCode": "{{privateCode}}", "board.publicCode": "00112233445566778899aabb" }""");

        var options = BoardCommandLine.Options(new BoardCommand("serve", Config: ConfigPath), new Hashtable(), null);

        Assert.Equal(privateCode, options.PrivateCode);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("short", "00112233445566778899aabb")]
    [InlineData("GOOD", "00112233445566778899AABB")]
    public void Missing_or_malformed_codes_stop_the_start_without_echoing_them(string? privateCode, string? publicCode)
    {
        var environment = new Hashtable();
        // "GOOD" is swapped for a fresh valid code, so the third row can fail only on its public
        // code, which is refused for its upper-case letters. A null leaves the variable unset.
        if (privateCode is not null)
            environment["VANTORO_BOARD__PRIVATECODE"] = privateCode == "GOOD" ? BoardCodes.NewPrivateCode() : privateCode;
        if (publicCode is not null)
            environment["VANTORO_BOARD__PUBLICCODE"] = publicCode;

        var error = Assert.Throws<BoardConfigException>(() =>
            BoardCommandLine.Options(new BoardCommand("serve", Config: ConfigPath), environment, null));

        // Valid values count as well: in the third row the good private code must not appear in
        // the message either. In the null row there is nothing to look for, so only the exception
        // is tested.
        foreach (var value in environment.Values)
            Assert.DoesNotContain((string)value!, error.Message);
    }

    [Fact]
    public void A_config_file_that_is_not_json_is_reported()
    {
        File.WriteAllText(ConfigPath, "board: yes");
        Assert.Throws<BoardConfigException>(() => BoardCommandLine.Options(new BoardCommand("serve", Config: ConfigPath), new Hashtable(), null));
    }
}

public class BoardStoreSettingsTests
{
    static readonly Hashtable Codes = new()
    {
        ["VANTORO_BOARD__PRIVATECODE"] = BoardCodes.NewPrivateCode(),
        ["VANTORO_BOARD__PUBLICCODE"] = BoardCodes.NewPublicCode(),
    };

    static BoardOptions Options(Hashtable extra, params string[] args)
    {
        // Works on a copy, because Codes is static and one test's extra settings would otherwise
        // leak into the next.
        var environment = new Hashtable(Codes);
        foreach (DictionaryEntry e in extra) environment[e.Key] = e.Value;
        // The config path names a file that is not expected to exist, which leaves the environment
        // and the flags as the only sources.
        return BoardCommandLine.Options(BoardCommandLine.Parse([.. args, "--config", Path.Combine(Path.GetTempPath(), "no-such-board.json")]), environment, null);
    }

    [Theory]
    [InlineData(null, -1)]
    [InlineData("0", -1)]
    [InlineData("3", 3)]
    [InlineData("257", -1)]   // out of range: the default, with a log line
    public void Workers_default_to_one_per_processor(string? setting, int expected)
    {
        // An expected -1 stands for the default, which depends on the machine's processor count
        // and so can't be written in an attribute. For example, "3" gives 3, while "0" and "257"
        // fall outside 1 to 256 and give the default.
        var extra = setting is null ? new Hashtable() : new Hashtable { ["VANTORO_BOARDSERVER__WORKERS"] = setting };
        Assert.Equal(expected < 0 ? BoardCommandLine.DefaultWorkers : expected, Options(extra).Workers);
    }

    [Fact]
    public void The_store_and_limits_come_from_the_settings_and_the_flag_wins()
    {
        var postgres = Options(new Hashtable
        {
            ["VANTORO_BOARDSERVER__STORE"] = "postgres",
            ["VANTORO_BOARDSERVER__CONNECTIONSTRING"] = "Host=127.0.0.1;Database=b",
            ["VANTORO_BOARDSERVER__MAXQUEUE"] = "7",
            ["VANTORO_BOARDSERVER__VERIFYSECONDS"] = "9.5",
        });
        Assert.Equal((BoardOptions.PostgresStore, "Host=127.0.0.1;Database=b", 7, TimeSpan.FromSeconds(9.5)),
            (postgres.Store, postgres.ConnectionString, postgres.MaxQueue, postgres.VerifyTimeLimit));

        // The flag beats the environment's postgres, and the connection string left over from it
        // is no error for the sqlite store.
        var sqlite = Options(new Hashtable { ["VANTORO_BOARDSERVER__STORE"] = "postgres", ["VANTORO_BOARDSERVER__CONNECTIONSTRING"] = "Host=x" }, "--store", "sqlite", "--db", "b.db");
        Assert.Equal((BoardOptions.SqliteStore, "b.db"), (sqlite.Store, sqlite.DatabasePath));

        var defaults = Options(new Hashtable { ["VANTORO_BOARDSERVER__MAXQUEUE"] = "0" });   // out of range: the default stays
        Assert.Equal((BoardOptions.SqliteStore, 1000, ReplayLimitsDefaults.MaxTicks), (defaults.Store, defaults.MaxQueue, defaults.MaxReplayTicks));
    }

    [Fact]
    public void The_postgres_store_without_a_connection_string_is_refused_at_start()
    {
        var error = Assert.Throws<BoardConfigException>(() => Options(new Hashtable(), "--store", "postgres"));
        // The message has to name the variable to set, so that the operator can act on it. An
        // unknown store name, as below, is already refused by Parse.
        Assert.Contains(BoardCommandLine.ConnectionVariable, error.Message);
        Assert.Throws<BoardConfigException>(() => BoardCommandLine.Parse(["--store", "mysql"]));
    }
}

/// <summary>
/// Redirecting the console affects the whole process, and xUnit doesn't run tests of one collection
/// in parallel with each other.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class BoardVerifyCommandTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("vantoro-board-verify-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    static async Task<(int Exit, string Output)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var (oldOut, oldError) = (Console.Out, Console.Error);
        // Both streams share one writer, so errors and normal lines are captured in the order they
        // were written.
        Console.SetOut(output);
        Console.SetError(output);
        try
        {
            // Tuple elements are evaluated from left to right, so the text is read only after Main
            // has finished.
            return (await Vantoro.Board.Program.Main(args), output.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    [Fact]
    public async Task Verify_prints_one_line_per_file_in_order_and_the_rate_and_exits_with_the_worst()
    {
        string good = Path.Combine(_folder, "good.replay");
        string tampered = Path.Combine(_folder, "tampered.replay");
        string missing = Path.Combine(_folder, "missing.replay");
        await File.WriteAllTextAsync(good, RealReplays.Text);
        // The run itself is untouched; only the stated score no longer agrees with what playing it
        // gives, which leads to the 422 refusals below.
        await File.WriteAllTextAsync(tampered, RealReplays.WithLine("score", "score 1"));

        var (exit, output) = await RunAsync("verify", good, "--config", Path.Combine(_folder, "none.json"));
        Assert.Equal(0, exit);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith($"{good}: verified: score {RealReplays.StatedScore} (all-time board;", lines[0]);
        Assert.Matches(@"^checked 1 replay\(s\) with \d+ worker\(s\) in [0-9.]+ s: 1 verified, 0 refused, 0 unreadable; [0-9.]+ game-seconds, \d+ game-seconds checked per second$", lines[1]);

        (exit, output) = await RunAsync("verify", "--workers", "3", tampered, good, good, tampered, missing, good);
        // The exit code is the worst result among the files: 0 when all are verified, 1 when one
        // is refused, 2 when one can't be read. Here the missing file outweighs the refused ones;
        // the last run has only a refused one and gives 1.
        Assert.Equal(2, exit);
        lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Six files and the summary make seven lines. Three workers may finish in any order, but
        // the lines must follow the arguments, repeated files included.
        Assert.Equal(7, lines.Length);
        string[] expected = [$"{tampered}: refused (422): ", $"{good}: verified: ", $"{good}: verified: ", $"{tampered}: refused (422): ",
            $"{missing}: no such replay file", $"{good}: verified: "];
        for (int i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], lines[i]);
        Assert.Contains("with 3 worker(s)", lines[6]);
        Assert.Contains("3 verified, 2 refused, 1 unreadable", lines[6]);

        (exit, _) = await RunAsync("verify", tampered, good);
        Assert.Equal(1, exit);
    }

    [Fact]
    public void Help_is_the_parsers_own_and_says_each_command_once()
    {
        var help = BoardCommandLine.Parse(["--help"]);
        Assert.Equal("help", help.Verb);
        // Single fails on a second mention too, so it catches help text that is printed twice.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(help.HelpText!, "new-codes"));
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(help.HelpText!, "--port"));
        Assert.Contains("--workers", BoardCommandLine.Parse(["verify", "--help"]).HelpText);
    }

    [Fact]
    public async Task Verify_reads_a_named_pipe_or_a_device_as_no_replay_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        string pipe = Path.Combine(_folder, "pipe.replay"), zero = Path.Combine(_folder, "zero.replay");
        Data.SpecialFileTests.Make(pipe, Data.SpecialFileTests.Special.Pipe);
        Data.SpecialFileTests.Make(zero, Data.SpecialFileTests.Special.Zero);
        var run = RunAsync("verify", pipe, zero);
        // WhenAny returns whichever task ends first, so this fails if the delay wins. Opening a
        // pipe nobody writes to could block forever, and awaiting the run directly would then hang
        // the test.
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))));
        var (exit, output) = await run;
        Assert.Equal(2, exit);
        Assert.Contains($"{pipe}: could not read the replay: pipe.replay is a named pipe, not a regular file", output);
        Assert.Contains($"{zero}: could not read the replay: zero.replay is a device, not a regular file", output);
    }

    [Theory]
    [InlineData(new[] { "verify" }, "verify needs the replay files")]
    [InlineData(new[] { "verify", "--workers", "0", "a" }, "--workers needs a whole number")]
    [InlineData(new[] { "verify", "--workers", "x", "a" }, "--workers needs a whole number")]
    [InlineData(new[] { "verify", "--workers" }, "Required argument missing for option: '--workers'")]
    [InlineData(new[] { "--workers", "2" }, "Unrecognized command or argument '--workers'")]
    public void Verify_arguments_that_make_no_sense_are_refused_with_a_reason(string[] args, string reason)
    {
        var e = Assert.Throws<BoardConfigException>(() => BoardCommandLine.Parse(args));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Verify_takes_its_files_and_workers_and_defaults_to_one_worker_per_processor()
    {
        // Flags may stand between file names, and after "--" even a name that begins with dashes
        // is taken as a file.
        var c = BoardCommandLine.Parse(["verify", "a.replay", "--workers", "8", "b.replay", "--", "--odd-name.replay"]);
        Assert.Equal(["a.replay", "b.replay", "--odd-name.replay"], c.Files);
        Assert.Equal(8, c.Workers);
        // Parse leaves the count null when the flag is absent, so a missing flag stays distinct
        // from a chosen number.
        Assert.Null(BoardCommandLine.Parse(["verify", "a.replay"]).Workers);
        Assert.Equal(Math.Min(Environment.ProcessorCount, 256), BoardCommandLine.DefaultWorkers);
    }
}

public class BoardSecretLogTests
{
    [PostgresFact]
    public async Task The_database_password_never_reaches_the_log()
    {
        string password = new Npgsql.NpgsqlConnectionStringBuilder(TestPostgres.Server).Password!;
        // Trace lets the most detailed messages into the log, where a connection string would be
        // likeliest to show up.
        await using var board = await BoardTestServer.StartAsync(Microsoft.Extensions.Logging.LogLevel.Trace, postgres: true);
        await board.AddAsync("Ann", "10");
        await board.SubmitAsync("Ann", "not a replay");
        // Stopping first puts the shutdown messages into the searched log as well.
        await board.Server.StopAsync();

        // Shows that the log was captured and the postgres store was in use; on an empty log the
        // two checks below would prove nothing.
        Assert.Contains("postgres store", board.Log.ToString());
        Assert.DoesNotContain(password, board.Log.ToString());
        Assert.DoesNotContain(board.PrivateCode, board.Log.ToString());
    }
}
