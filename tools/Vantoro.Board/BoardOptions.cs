using System.Net;
using Microsoft.Extensions.Logging;

namespace Vantoro.Board;

/// <summary>Everything a board server needs to start.</summary>
public sealed class BoardOptions
{
    public const int DefaultPort = 5080;

    /// <summary>44 ASCII letters and digits; grants adding scores. Never logged.</summary>
    public required string PrivateCode { get; init; }

    /// <summary>24 lowercase hex digits; grants reading the list.</summary>
    public required string PublicCode { get; init; }

    /// <summary>The SQLite file that keeps the scores; created when missing.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>0 picks a free port (see <see cref="BoardServer.Address"/>).</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>Loopback unless the operator asks otherwise.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>Longest name, in UTF-16 code units after unescaping. The game's name field takes 25 characters; this leaves room for characters outside the basic plane.</summary>
    public int MaxNameLength { get; init; } = 50;

    /// <summary>Highest score accepted.</summary>
    public long MaxScore { get; init; } = int.MaxValue;

    /// <summary>How many entries a reply lists at most.</summary>
    public int ListLimit { get; init; } = 100;

    /// <summary>Where log lines go; none when null.</summary>
    public TextWriter? LogWriter { get; init; }

    /// <summary>Level for the board's own log lines.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    /// <summary>Level for the web framework's log lines (they name request addresses, which the log redacts).</summary>
    public LogLevel FrameworkLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>Throws with a message that never repeats a code's value.</summary>
    public void Validate()
    {
        if (!BoardCodes.IsPrivateCode(PrivateCode))
            throw new ArgumentException($"the private code must be {BoardCodes.PrivateCodeLength} ASCII letters and digits");
        if (!BoardCodes.IsPublicCode(PublicCode))
            throw new ArgumentException($"the public code must be {BoardCodes.PublicCodeLength} lowercase hexadecimal digits");
        if (string.IsNullOrWhiteSpace(DatabasePath))
            throw new ArgumentException("a database file is needed");
        if (Port is < 0 or > 65535)
            throw new ArgumentException("the port must be between 0 and 65535");
        if (MaxNameLength < 1 || MaxScore < 0 || ListLimit < 1)
            throw new ArgumentException("limits must be positive");
    }
}
