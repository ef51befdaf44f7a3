using System.Collections;
using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.config;

namespace Vantoro.Board;

/// <summary>A problem with the command line or the configuration, worded for the operator.</summary>
public sealed class BoardConfigException(string message) : Exception(message);

/// <summary>What the command line asked for.</summary>
public sealed record BoardCommand(
    string Verb,
    int Port = BoardOptions.DefaultPort,
    string Database = BoardCommandLine.DefaultDatabase,
    string Bind = "127.0.0.1",
    string Config = BoardCommandLine.DefaultConfig,
    bool Force = false,
    string? Store = null,
    IReadOnlyList<string>? Files = null,
    int? Workers = null);

/// <summary>
/// Command line and configuration of the board. Codes come from the environment
/// (VANTORO_BOARD__PRIVATECODE, VANTORO_BOARD__PUBLICCODE) or, failing that, from the JSON
/// config file under "board" → "privateCode" / "publicCode" — the same keys the game reads
/// (see <see cref="BoardSettings"/>).
/// </summary>
public static class BoardCommandLine
{
    public const string DefaultDatabase = "board.db";
    public const string DefaultConfig = "board.json";
    static readonly string PrivateCodeKey = SettingsBinder.KeyOf(typeof(WebBoardOptions), nameof(WebBoardOptions.PrivateCode));
    static readonly string PublicCodeKey = SettingsBinder.KeyOf(typeof(WebBoardOptions), nameof(WebBoardOptions.PublicCode));
    public static readonly string PrivateCodeVariable = SettingsSources.VariableName(PrivateCodeKey);
    public static readonly string PublicCodeVariable = SettingsSources.VariableName(PublicCodeKey);

    public const string Usage = """
        Vantoro high-score board

        Usage:
          Vantoro.Board [--port N] [--db FILE] [--bind ADDRESS] [--config FILE]
              Serve the board. Defaults: port 5080, db board.db, bind 127.0.0.1, config board.json.
              [--store sqlite|postgres]
              Serve the board. Defaults: port 5080, db board.db, bind 127.0.0.1, config board.json,
              store sqlite. The postgres store reads its connection string from
              VANTORO_BOARDSERVER__CONNECTIONSTRING or the config file's "boardServer": { "connectionString": ... }.
          Vantoro.Board new-codes [--config FILE] [--force]
              Write a fresh pair of codes into the config file (board.json by default).
          Vantoro.Board verify [--workers N] FILE...
              Play replays again as the server would, N at once (default: one per processor); print
              one line per file with the derived score or the reason for refusing it, then the
              game-seconds checked per second. Exit 1 when any is refused, 2 when any can't be read.
          Vantoro.Board --help

        Codes: VANTORO_BOARD__PRIVATECODE and VANTORO_BOARD__PUBLICCODE, else the config file's
        "board": { "privateCode": ..., "publicCode": ... }. The server's own settings (same two places,
        section "boardServer"): store, connectionString, workers, maxQueue, maxReplayBytes,
        maxReplayTicks, verifySeconds, verifiedOnly.
        """;

    public static BoardCommand Parse(IReadOnlyList<string> args)
    {
        var command = new BoardCommand("serve");
        int i = 0;
        if (args.Count > 0 && args[0] == "new-codes")
        {
            command = command with { Verb = "new-codes" };
            i = 1;
        }
        else if (args.Count > 0 && args[0] == "verify")
        {
            command = command with { Verb = "verify" };
            i = 1;
        }
        var files = new List<string>();
        for (; i < args.Count; i++)
        {
            string flag = args[i];
            switch (flag)
            {
                case "--help" or "-h":
                    return command with { Verb = "help" };
                case "--force" when command.Verb == "new-codes":
                    command = command with { Force = true };
                    break;
                case "--config":
                    command = command with { Config = Value(args, ref i, flag) };
                    break;
                case "--workers" when command.Verb == "verify":
                    string workers = Value(args, ref i, flag);
                    if (!int.TryParse(workers, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n is < 1 or > MaxWorkers)
                        throw new BoardConfigException($"--workers needs a whole number from 1 to {MaxWorkers}");
                    command = command with { Workers = n };
                    break;
                case "--":
                    if (command.Verb != "verify") throw new BoardConfigException($"unknown argument '{flag}' (try --help)");
                    files.AddRange(args.Skip(i + 1));
                    i = args.Count;
                    break;
                case not null when command.Verb == "verify" && !flag.StartsWith("--", StringComparison.Ordinal):
                    files.Add(flag);
                    break;
                case "--port" when command.Verb == "serve":
                    string port = Value(args, ref i, flag);
                    if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number > 65535)
                        throw new BoardConfigException("--port needs a number from 0 to 65535");
                    command = command with { Port = number };
                    break;
                case "--store" when command.Verb == "serve":
                    string store = Value(args, ref i, flag);
                    if (store is not (BoardOptions.SqliteStore or BoardOptions.PostgresStore))
                        throw new BoardConfigException("--store needs sqlite or postgres");
                    command = command with { Store = store };
                    break;
                case "--db" when command.Verb == "serve":
                    command = command with { Database = Value(args, ref i, flag) };
                    break;
                case "--bind" when command.Verb == "serve":
                    string bind = Value(args, ref i, flag);
                    if (!IPAddress.TryParse(bind, out _))
                        throw new BoardConfigException("--bind needs an IP address such as 127.0.0.1");
                    command = command with { Bind = bind };
                    break;
                default:
                    throw new BoardConfigException($"unknown argument '{flag}' (try --help)");
            }
        }
        if (command.Verb == "verify")
        {
            if (files.Count == 0) throw new BoardConfigException("verify needs the replay files to check");
            command = command with { Files = files };
        }
        return command;
    }

    /// <summary>The most checks one instance runs at once (the setting's range).</summary>
    public const int MaxWorkers = 256;

    /// <summary>One worker per processor: each check plays in a world of its own.</summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount, 1, MaxWorkers);

    public static readonly string ConnectionVariable =
        SettingsSources.VariableName(SettingsBinder.KeyOf(typeof(BoardServerOptions), nameof(BoardServerOptions.ConnectionString)));

    /// <summary>The server's own settings section alone (limits for "verify"); problems keep the defaults.</summary>
    public static BoardServerOptions ServerSettings(BoardCommand command, IDictionary environment) =>
        BoardSettings.Load(command.Config, environment, new Log(null, console: false) { Capture = true }).Get<BoardServerOptions>();

    /// <summary>Server options for a "serve" command; the environment wins over the config file.</summary>
    public static BoardOptions Options(BoardCommand command, IDictionary environment, TextWriter? log)
    {
        var problems = new Log(null, console: false) { Capture = true };
        var settings = BoardSettings.Load(command.Config, environment, problems);
        var board = settings.Get<WebBoardOptions>();
        var server = settings.Get<BoardServerOptions>();
        foreach (var line in problems.Lines) log?.WriteLine(line);

        string privateCode = board.PrivateCode.Trim();
        string publicCode = board.PublicCode.Trim();
        // The settings lines name keys and files only, so they can go into the message.
        bool Refused(string key) => problems.Lines.Any(l => l.Contains(key, StringComparison.Ordinal));
        if (privateCode.Length == 0 && Refused(PrivateCodeKey))
            throw new BoardConfigException($"the private code must be {BoardCodes.PrivateCodeLength} ASCII letters and digits");
        if (publicCode.Length == 0 && Refused(PublicCodeKey))
            throw new BoardConfigException($"the public code must be {BoardCodes.PublicCodeLength} lowercase hexadecimal digits");
        if (privateCode.Length == 0 || publicCode.Length == 0)
            throw new BoardConfigException(
                $"no board codes: set {PrivateCodeVariable} and {PublicCodeVariable}, or run 'new-codes' to write {command.Config}"
                + string.Concat(problems.Lines.Select(l => $" ({l})")));
        if (!BoardCodes.IsPrivateCode(privateCode))
            throw new BoardConfigException($"the private code must be {BoardCodes.PrivateCodeLength} ASCII letters and digits");
        if (!BoardCodes.IsPublicCode(publicCode))
            throw new BoardConfigException($"the public code must be {BoardCodes.PublicCodeLength} lowercase hexadecimal digits");

        string store = command.Store ?? (server.Store == BoardStoreKind.Postgres ? BoardOptions.PostgresStore : BoardOptions.SqliteStore);
        string connection = server.ConnectionString.Trim();
        if (store == BoardOptions.PostgresStore && connection.Length == 0)
            throw new BoardConfigException($"the postgres store needs a connection string: set {ConnectionVariable} or \"boardServer\": {{ \"connectionString\": ... }}");

        return new BoardOptions
        {
            PrivateCode = privateCode,
            PublicCode = publicCode,
            Store = store,
            DatabasePath = command.Database,
            ConnectionString = connection.Length > 0 ? connection : null,
            Port = command.Port,
            BindAddress = IPAddress.Parse(command.Bind),
            LogWriter = log,
            Workers = server.Workers == 0 ? DefaultWorkers : server.Workers,
            MaxQueue = server.MaxQueue,
            MaxReplayBytes = server.MaxReplayBytes,
            MaxReplayTicks = server.MaxReplayTicks,
            VerifyTimeLimit = TimeSpan.FromSeconds(server.VerifySeconds),
            VerifiedOnly = server.VerifiedOnly,
        };
    }

    /// <summary>Writes fresh codes to the config file, readable by its owner only. Returns the public code.</summary>
    public static string WriteNewCodes(string path, bool force)
    {
        if (File.Exists(path) && !force)
            throw new BoardConfigException($"{path} exists already (add --force to replace its codes)");
        string publicCode = BoardCodes.NewPublicCode();
        var root = new JsonObject
        {
            ["board"] = new JsonObject
            {
                ["privateCode"] = BoardCodes.NewPrivateCode(),
                ["publicCode"] = publicCode,
            },
        };
        string? directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        var fileOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, fileOptions))
        using (var writer = new StreamWriter(stream))
            writer.Write(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return publicCode;
    }

    static string Value(IReadOnlyList<string> args, ref int i, string flag)
    {
        if (i + 1 >= args.Count)
            throw new BoardConfigException($"{flag} needs a value");
        return args[++i];
    }
}
