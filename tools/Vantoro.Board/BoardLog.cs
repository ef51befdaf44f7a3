namespace Vantoro.Board;

/// <summary>
/// Plain log lines to a writer, with every secret blotted out. The framework names request
/// addresses in its own lines, and a submit address carries the private code.
/// </summary>
sealed class BoardLogProvider(TextWriter writer, IReadOnlyList<string> secrets) : ILoggerProvider
{
    const string Redacted = "[private code]";
    readonly Lock _gate = new();

    public ILogger CreateLogger(string categoryName) => new BoardLogger(this, categoryName);

    public void Dispose() { }

    internal string Redact(string text) => Redact(secrets, text);

    internal static string Redact(IReadOnlyList<string> secrets, string text)
    {
        foreach (string secret in secrets)
            if (secret.Length > 0)
                text = text.Replace(secret, Redacted, StringComparison.OrdinalIgnoreCase);
        return text;
    }

    void Write(LogLevel level, string category, string message, Exception? exception)
    {
        string line = $"{DateTimeOffset.UtcNow:yyyy-MM-dd HH:mm:ss.fff}Z {level} {category}: {Escape(message)}";
        // The framework's own failures (a port in use, a start that failed) are the operator's to
        // read: one line with the reason. The board's own errors keep their stack for its developers.
        if (exception is not null && category.StartsWith("Microsoft.", StringComparison.Ordinal))
            line += ": " + Escape(exception.GetBaseException().Message);
        else if (exception is not null)
            line += Environment.NewLine + exception;
        line = Redact(line);
        lock (_gate)
        {
            writer.WriteLine(line);
            writer.Flush();
        }
    }

    /// <summary>
    /// Control characters written as \xNN: a name or a replay's text quoted in a line must not
    /// move a terminal's cursor, change its colours or begin a line of its own.
    /// </summary>
    internal static string Escape(string message)
    {
        if (!message.Any(char.IsControl))
            return message;
        var escaped = new System.Text.StringBuilder(message.Length + 16);
        foreach (char c in message)
        {
            if (char.IsControl(c))
                escaped.Append("\\x").Append(((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            else
                escaped.Append(c);
        }
        return escaped.ToString();
    }

    sealed class BoardLogger(BoardLogProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
                owner.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
