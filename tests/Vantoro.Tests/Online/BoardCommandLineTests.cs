using System.Collections;
using Vantoro.Board;

namespace Vantoro.Tests.Online;

public class BoardCommandLineTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("vantoro-board-cli-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    string ConfigPath => Path.Combine(_folder, "board.json");

    [Fact]
    public void Flags_set_port_database_bind_and_config()
    {
        var command = BoardCommandLine.Parse(["--port", "0", "--db", "x.db", "--bind", "127.0.0.2", "--config", "c.json"]);
        Assert.Equal(new BoardCommand("serve", 0, "x.db", "127.0.0.2", "c.json"), command);
        Assert.Equal(new BoardCommand("serve"), BoardCommandLine.Parse([]));
        Assert.Equal("127.0.0.1", BoardCommandLine.Parse([]).Bind);
        Assert.Equal(5080, BoardCommandLine.Parse([]).Port);
    }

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
        string publicCode = BoardCommandLine.WriteNewCodes(ConfigPath, force: false);

        var options = BoardCommandLine.Options(new BoardCommand("serve", Config: ConfigPath), new Hashtable(), null);
        Assert.Equal(publicCode, options.PublicCode);
        Assert.True(BoardCodes.IsPrivateCode(options.PrivateCode));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(ConfigPath));

        Assert.Throws<BoardConfigException>(() => BoardCommandLine.WriteNewCodes(ConfigPath, force: false));
        Assert.NotEqual(publicCode, BoardCommandLine.WriteNewCodes(ConfigPath, force: true));
    }

    [Fact]
    public void The_environment_wins_over_the_config_file()
    {
        BoardCommandLine.WriteNewCodes(ConfigPath, force: false);
        string privateCode = BoardCodes.NewPrivateCode();
        var environment = new Hashtable { ["VANTORO_BOARD__PRIVATECODE"] = privateCode, ["vantoro_board__publiccode"] = "00112233445566778899aabb" };

        var options = BoardCommandLine.Options(new BoardCommand("serve", Config: ConfigPath), environment, null);

        Assert.Equal(privateCode, options.PrivateCode);
        Assert.Equal("00112233445566778899aabb", options.PublicCode);
    }

    [Fact]
    public void The_flat_key_form_of_the_game_config_is_read_too()
    {
        string privateCode = BoardCodes.NewPrivateCode();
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
        if (privateCode is not null)
            environment["VANTORO_BOARD__PRIVATECODE"] = privateCode == "GOOD" ? BoardCodes.NewPrivateCode() : privateCode;
        if (publicCode is not null)
            environment["VANTORO_BOARD__PUBLICCODE"] = publicCode;

        var error = Assert.Throws<BoardConfigException>(() =>
            BoardCommandLine.Options(new BoardCommand("serve", Config: ConfigPath), environment, null));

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
