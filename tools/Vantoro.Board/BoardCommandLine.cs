/*
 * Turns the board's arguments, environment and config file into checked values, and writes the
 * file that holds its codes. Parse builds the command tree, lets the parser read the arguments and
 * returns a BoardCommand. For serving, Options then loads the settings the command points to,
 * checks the codes and the store, and merges both into a BoardOptions; ServerSettings loads just
 * the server section. Mistakes found here are thrown as BoardConfigException with a message for
 * the operator, while problems met in loading settings are captured as lines.
 */
using System.Collections;
using System.CommandLine;
using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Config;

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
    int? Workers = null,
    string? HelpText = null);

/// <summary>
/// Command line and configuration of the board. Codes come from the environment
/// (VANTORO_BOARD__PRIVATECODE, VANTORO_BOARD__PUBLICCODE) or, failing that, from the JSON
/// config file under "board" → "privateCode" / "publicCode" — the same keys the game reads
/// (see <see cref="BoardSettings"/>).
/// </summary>
public static class BoardCommandLine
{
    /// <summary>
    /// Bare file names: Parse puts them under DefaultDataDirectory, but a BoardCommand made without
    /// a path keeps them as they are, relative to the working directory.
    /// </summary>
    public const string DefaultDatabase = "board.db";
    public const string DefaultConfig = "board.json";
    /// <summary>
    /// Keys come from the options' property names, so renaming a property changes both the config
    /// key and the environment variable. Static fields are set in textual order, so the two keys
    /// must stay above the variable names made from them.
    /// </summary>
    static readonly string PrivateCodeKey = SettingsBinder.KeyOf(typeof(WebBoardOptions), nameof(WebBoardOptions.PrivateCode));
    static readonly string PublicCodeKey = SettingsBinder.KeyOf(typeof(WebBoardOptions), nameof(WebBoardOptions.PublicCode));
    public static readonly string PrivateCodeVariable = SettingsSources.VariableName(PrivateCodeKey);
    public static readonly string PublicCodeVariable = SettingsSources.VariableName(PublicCodeKey);

    /// <summary>The help for the board and its commands, written by the parser from the flags themselves.</summary>
    public static string Usage => HelpFor(["--help"]);

    /// <summary>
    /// Runs the parser's own help action with a StringWriter in place of the console. The arguments
    /// must ask for help; they also decide whether the text describes the board or a single
    /// command.
    /// </summary>
    static string HelpFor(string[] args)
    {
        var writer = new StringWriter();
        Build().Parse(args).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        return writer.ToString().TrimEnd() + Environment.NewLine + Environment.NewLine + SettingsNote;
    }

    /// <summary>
    /// The parser knows nothing of these settings, so this list has to be kept in step with the
    /// settings by hand.
    /// </summary>
    const string SettingsNote = """
        Codes: VANTORO_BOARD__PRIVATECODE and VANTORO_BOARD__PUBLICCODE, else the config file's
        "board": { "privateCode": ..., "publicCode": ... }. The server's own settings (same two places,
        section "boardServer"): store, connectionString, workers, maxQueue, maxReplayBytes,
        maxReplayTicks, verifySeconds, verifiedOnly, submitsPerMinute, readsPerMinute.
        """;

    /// <summary>Reads the command line with the framework's parser; a problem is one line for the operator.</summary>
    public static BoardCommand Parse(IReadOnlyList<string> args)
    {
        var root = Build();
        var result = root.Parse(args.ToArray());
        // The first error alone is reported. It may quote what was typed, so control characters
        // are escaped to keep the message on one line.
        if (result.Errors.Count > 0)
            throw new BoardConfigException(BoardLogProvider.Escape(result.Errors[0].Message) + " (try --help)");
        var verb = result.CommandResult.Command;
        // With no command named, the parser's result is the root itself, which stands for "serve".
        string name = verb == root ? "serve" : verb.Name;
        if (result.Action is System.CommandLine.Help.HelpAction)
            return new BoardCommand("help", HelpText: HelpFor(args.ToArray()));
        // For "serve" the verb is the root, so --config turns up in both halves; without
        // DistinctBy the dictionary would throw on the duplicate name.
        var options = verb.Options.Concat(root.Options.Where(o => o.Recursive)).DistinctBy(o => o.Name).ToDictionary(o => o.Name);
        // The type must match the option's declaration exactly: asking for int where the option
        // holds int? finds no match and quietly gives 0, as does an option the verb doesn't have.
        T? Value<T>(string option) => options.TryGetValue(option, out var o) && o is Option<T> typed ? result.GetValue(typed) : default;
        var command = new BoardCommand(name, Config: Value<string>("--config") ?? DefaultConfigPath);
        // Flags left out stay null where a later step has its own fallback, as with Store and
        // Workers. Port is read as int? so that "--port 0" stays 0 and only a missing flag becomes
        // the default.
        return name switch
        {
            "new-codes" => command with { Force = Value<bool>("--force") },
            "verify" => command with
            {
                Files = result.GetValue((Argument<string[]>)verb.Arguments[0]) is { Length: > 0 } files ? files : throw new BoardConfigException("verify needs the replay files to check"),
                Workers = Value<int?>("--workers"),
            },
            _ => command with
            {
                Port = Value<int?>("--port") ?? BoardOptions.DefaultPort,
                Database = Value<string>("--db") ?? DefaultDatabasePath,
                Bind = Value<string>("--bind") ?? "127.0.0.1",
                Store = Value<string>("--store"),
            },
        };
    }

    /// <summary>The board's commands and flags; "--port 5080" and "--port=5080" are the same.</summary>
    static RootCommand Build()
    {
        // Recursive lets the flag follow a command too, as in "verify --config my.json a.replay".
        var config = new Option<string>("--config")
        {
            Description = $"The board's settings and codes (default: board.json in {DefaultDataDirectory})",
            HelpName = "FILE",
            Recursive = true,
        };
        var port = new Option<int?>("--port")
        {
            Description = "Port to serve on; 0 picks a free one (default: 5080)",
            HelpName = "N",
            CustomParser = r => Whole(r, "--port", 0, 65535),
        };
        var db = new Option<string>("--db") { Description = $"The SQLite file (default: board.db in {DefaultDataDirectory})", HelpName = "FILE" };
        var bind = new Option<string>("--bind") { Description = "Address to listen on (default: 127.0.0.1)", HelpName = "ADDRESS" };
        // Options later calls IPAddress.Parse on this value without a catch, so a bad address has
        // to be stopped here. The count check avoids indexing an empty token list when the value
        // is missing.
        bind.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && !IPAddress.TryParse(r.Tokens[0].Value, out _))
                r.AddError("--bind needs an IP address such as 127.0.0.1");
        });
        var store = new Option<string>("--store")
        {
            Description = "Where scores and the replay queue live (default: the boardServer.store setting, else sqlite); postgres reads its connection string from "
                + ConnectionVariable + " or the config file's \"boardServer\": { \"connectionString\": ... }",
            HelpName = "sqlite|postgres",
        };
        // The match is case-sensitive, as is the comparison in Options that decides whether a
        // connection string is needed.
        store.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && r.Tokens[0].Value is not (BoardOptions.SqliteStore or BoardOptions.PostgresStore))
                r.AddError("--store needs sqlite or postgres");
        });
        var force = new Option<bool>("--force") { Description = "Replace the codes of an existing config file" };
        var workers = new Option<int?>("--workers")
        {
            Description = "Replays checked at once (default: one per processor)",
            HelpName = "N",
            CustomParser = r => Whole(r, "--workers", 1, MaxWorkers),
        };
        // Zero files are allowed through the parser so that Parse can refuse them in its own
        // words.
        var files = new Argument<string[]>("FILE") { Description = "Replay files to check", Arity = ArgumentArity.ZeroOrMore };

        var newCodes = new Command("new-codes", "Write a fresh pair of codes into the config file, then say what to do next") { force };
        var verify = new Command("verify", "Play replays again as the server would; print one line per file with the derived score or the reason for refusing it, then the game-seconds checked per second. Exit 1 when any is refused, 2 when any can't be read.")
        {
            workers, files,
        };
        var root = new RootCommand("Vantoro high-score board: serves the board (the default), or one of the commands below.")
        {
            config, port, db, bind, store, newCodes, verify,
        };
        // Takes away the built-in version flag. The matches are copied to a list first, because
        // removing options while enumerating them would throw.
        foreach (var o in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(o);
        // serving is the command without a name; the commands themselves run in Program
        root.SetAction(_ => 0);
        newCodes.SetAction(_ => 0);
        verify.SetAction(_ => 0);
        return root;
    }

    /// <summary>
    /// Reads a whole number within min and max, both included. NumberStyles.None takes digits
    /// alone, so "-1", "+5" and "1,000" fail, and a number too large for int fails in TryParse with
    /// the same message. The null returned beside an error is not used, since Parse throws on
    /// errors before it reads values.
    /// </summary>
    static int? Whole(System.CommandLine.Parsing.ArgumentResult r, string flag, int min, int max)
    {
        if (r.Tokens.Count == 0)
        {
            r.AddError($"{flag} needs a value");
            return null;
        }
        if (int.TryParse(r.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max)
            return n;
        r.AddError($"{flag} needs a whole number from {min} to {max}");
        return null;
    }

    /// <summary>
    /// Where the board keeps its files unless told otherwise: a folder of its own, so running it
    /// from a checkout leaves nothing there. $XDG_DATA_HOME/vantoro-board, else
    /// ~/.local/share/vantoro-board (%LOCALAPPDATA%\vantoro-board on Windows).
    /// </summary>
    public static string DefaultDataDirectory
    {
        get
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative XDG_DATA_HOME is passed over, since it would move with the working
            // directory. An absolute one wins on Windows as well.
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
                : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, "vantoro-board");
        }
    }

    public static string DefaultConfigPath => Path.Combine(DefaultDataDirectory, DefaultConfig);
    public static string DefaultDatabasePath => Path.Combine(DefaultDataDirectory, DefaultDatabase);

    /// <summary>The most checks one instance runs at once (the setting's range).</summary>
    public const int MaxWorkers = 256;

    /// <summary>One worker per processor: each check plays in a world of its own.</summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount, 1, MaxWorkers);

    /// <summary>
    /// Named in the --store help and in the error for a missing connection string, so both follow
    /// the property name.
    /// </summary>
    public static readonly string ConnectionVariable =
        SettingsSources.VariableName(SettingsBinder.KeyOf(typeof(BoardServerOptions), nameof(BoardServerOptions.ConnectionString)));

    /// <summary>The server's own settings section alone (limits for "verify"); problems keep the defaults.</summary>
    public static BoardServerOptions ServerSettings(BoardCommand command, IDictionary environment) =>
        BoardSettings.Load(command.Config, environment, new Log(null, console: false) { Capture = true }).Get<BoardServerOptions>();

    /// <summary>Server options for a "serve" command; the environment wins over the config file.</summary>
    public static BoardOptions Options(BoardCommand command, IDictionary environment, TextWriter? log)
    {
        // Captured rather than printed, because the lines are used three times: copied to the log,
        // searched for refused keys and quoted in the error about missing codes.
        var problems = new Log(null, console: false) { Capture = true };
        var settings = BoardSettings.Load(command.Config, environment, problems);
        var board = settings.Get<WebBoardOptions>();
        var server = settings.Get<BoardServerOptions>();
        foreach (var line in problems.Lines) log?.WriteLine(line);

        // Trimming lets a code through that picked up a space or line break when it was pasted or
        // exported.
        string privateCode = board.PrivateCode.Trim();
        string publicCode = board.PublicCode.Trim();
        // The settings lines name keys and files only, so they can go into the message.
        bool Refused(string key) => problems.Lines.Any(l => l.Contains(key, StringComparison.Ordinal));
        // An empty code can mean that none was given or that loading refused one. A problem line
        // naming the key tells them apart, so the operator hears about the format instead of being
        // told to set a code that is already there.
        if (privateCode.Length == 0 && Refused(PrivateCodeKey))
            throw new BoardConfigException($"the private code must be {BoardCodes.PrivateCodeLength} ASCII letters and digits");
        if (publicCode.Length == 0 && Refused(PublicCodeKey))
            throw new BoardConfigException($"the public code must be {BoardCodes.PublicCodeLength} lowercase hexadecimal digits");
        // One code without the other is not enough. The captured lines are added in brackets, so
        // that a problem with the config file shows up as a possible cause.
        if (privateCode.Length == 0 || publicCode.Length == 0)
            throw new BoardConfigException(
                $"no board codes: set {PrivateCodeVariable} and {PublicCodeVariable}, or run 'new-codes' to write {command.Config}"
                + string.Concat(problems.Lines.Select(l => $" ({l})")));
        // Both codes are non-empty by now, and this checks their form: a public code with a
        // capital "A", for example, is refused.
        if (!BoardCodes.IsPrivateCode(privateCode))
            throw new BoardConfigException($"the private code must be {BoardCodes.PrivateCodeLength} ASCII letters and digits");
        if (!BoardCodes.IsPublicCode(publicCode))
            throw new BoardConfigException($"the public code must be {BoardCodes.PublicCodeLength} lowercase hexadecimal digits");

        // The --store flag beats the setting, and null means the flag was not given.
        string store = command.Store ?? (server.Store == BoardStoreKind.Postgres ? BoardOptions.PostgresStore : BoardOptions.SqliteStore);
        string connection = server.ConnectionString.Trim();
        // Only postgres needs the connection string; for sqlite an empty one is passed on as null.
        if (store == BoardOptions.PostgresStore && connection.Length == 0)
            throw new BoardConfigException($"the postgres store needs a connection string: set {ConnectionVariable} or \"boardServer\": {{ \"connectionString\": ... }}");

        // Port, database and address come from the command, the limits from the server settings. A
        // Workers setting of 0 means one per processor, up to MaxWorkers.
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
            SubmitsPerMinute = server.SubmitsPerMinute,
            ReadsPerMinute = server.ReadsPerMinute,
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
        // GetFullPath turns a bare "board.json" into a path with a directory; on the bare name
        // GetDirectoryName would give an empty string. Creating a directory that exists does
        // nothing.
        string? directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        var fileOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // Setting UnixCreateMode throws on Windows, hence the check. On Unix a new file is private
        // from the moment it is created.
        if (!OperatingSystem.IsWindows())
            fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // The writer is disposed before the stream, which flushes the text and closes the file.
        using (var stream = new FileStream(path, fileOptions))
        using (var writer = new StreamWriter(stream))
            writer.Write(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        // The create mode has no effect on a file that was already there, so a file replaced with
        // --force gets its permissions set here.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // The private code is not returned; it is found only in the file.
        return publicCode;
    }

}
