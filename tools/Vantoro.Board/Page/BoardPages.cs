using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vantoro.Board.Storage;

namespace Vantoro.Board.Page;

/// <summary>One board rendered both ways, and when it was read from the store (the framework packs it on the way out).</summary>
public sealed record RenderedBoard(byte[] Html, byte[] Json, DateTimeOffset Read);

/// <summary>
/// The public page and its JSON, built from the store and kept for a few seconds, so a crowd
/// looking at the board costs one query per board every few seconds.
/// </summary>
public sealed class BoardPages(IBoardStore store, int limit, TimeSpan keep, TimeProvider time, bool verifiedOnly = false)
{
    readonly ConcurrentDictionary<string, Lazy<Task<RenderedBoard>>> _cache = new();

    /// <summary>Boards kept rendered at once: anyone may ask for any date, and each date must not cost memory for ever.</summary>
    public const int MaxCachedBoards = 64;

    /// <summary>Boards rendered and held right now.</summary>
    public int Cached => _cache.Count;

    /// <summary>A daily board's name: a real date written yyyy-MM-dd.</summary>
    public static bool IsDate(string text) =>
        text.Length == 10 && DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    readonly ConcurrentDictionary<string, DateTimeOffset> _changed = new();
    DateTimeOffset _outageUntil;

    /// <summary>A score was stored on the board: the next visitor gets a fresh rendering (the current one stays for an outage).</summary>
    public void Changed(string board)
    {
        if (board != "*")
        {
            _changed[board] = time.GetUtcNow();
            return;
        }
        foreach (var key in _cache.Keys)
            _changed[key] = time.GetUtcNow();
    }

    bool Stale(string board, RenderedBoard rendered) =>
        time.GetUtcNow() - rendered.Read > keep || _changed.TryGetValue(board, out var changed) && changed >= rendered.Read;

    /// <summary>
    /// The board's rendering: the cached one while it is fresh, else one read afresh. While the
    /// store is away the last rendering is served as it is (a board read a while ago beats none).
    /// </summary>
    public async Task<RenderedBoard> GetAsync(string board, CancellationToken cancel)
    {
        var (rendered, entry) = await CachedAsync(board, cancel);
        if (Stale(board, rendered) && time.GetUtcNow() >= _outageUntil)
        {
            // stale: read afresh once (or take what a caller racing us has just read)
            _cache.TryRemove(KeyValuePair.Create(board, entry));
            try
            {
                (rendered, entry) = await CachedAsync(board, cancel);
            }
            catch (Exception e) when (StoreOutage.IsOutage(e) && !cancel.IsCancellationRequested)
            {
                // visitors meanwhile get the last rendering at once rather than each waiting on the store
                _outageUntil = time.GetUtcNow() + TimeSpan.FromSeconds(StoreOutage.RetryAfterSeconds);
                _cache.TryAdd(board, entry);
                return rendered;
            }
        }
        if (_cache.Count > MaxCachedBoards)
            Sweep(board, entry);
        return rendered;
    }

    /// <summary>Drops stale renderings; when fresh ones alone are too many, this one isn't kept either.</summary>
    void Sweep(string board, Lazy<Task<RenderedBoard>> entry)
    {
        var now = time.GetUtcNow();
        foreach (var (key, value) in _cache)
            if (value.IsValueCreated && value.Value.IsCompletedSuccessfully && now - value.Value.Result.Read > keep)
                _cache.TryRemove(KeyValuePair.Create(key, value));
        if (_cache.Count > MaxCachedBoards)
            _cache.TryRemove(KeyValuePair.Create(board, entry));
    }

    async Task<(RenderedBoard Rendered, Lazy<Task<RenderedBoard>> Entry)> CachedAsync(string board, CancellationToken cancel)
    {
        var entry = _cache.GetOrAdd(board, b => new Lazy<Task<RenderedBoard>>(() => RenderAsync(b)));
        try
        {
            return (await entry.Value.WaitAsync(cancel), entry);
        }
        catch (Exception) when (!cancel.IsCancellationRequested)
        {
            // a failed read is not kept: the next caller tries again
            _cache.TryRemove(KeyValuePair.Create(board, entry));
            throw;
        }
    }

    async Task<RenderedBoard> RenderAsync(string board)
    {
        var now = time.GetUtcNow();
        // not the caller's token: the read is shared by everyone waiting on it
        var rows = await store.TopAsync(board, limit, verifiedOnly, CancellationToken.None);
        return new RenderedBoard(Html(board, rows, now, verifiedOnly), Json(board, rows, verifiedOnly), now);
    }

    public static byte[] Json(string board, IReadOnlyList<ScoreRow> rows, bool verifiedOnly = false)
    {
        var buffer = new MemoryStream(64 + rows.Count * 96);
        // names are shown as typed: only what JSON itself needs is escaped
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("board", board == IBoardStore.AllTime ? "all-time" : board);
            // the game's board screen says which kind of list it shows
            json.WriteBoolean("verifiedOnly", verifiedOnly);
            json.WriteStartArray("entries");
            Span<char> stamp = stackalloc char[20];
            for (int i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                json.WriteStartObject();
                json.WriteNumber("rank", i + 1);
                json.WriteString("name", row.Name);
                json.WriteNumber("score", row.Score);
                json.WriteBoolean("verified", row.Verified);
                Stamp(row.Set.UtcDateTime, stamp);
                json.WriteString("set", stamp);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // The game's colours: ink background, soft-ink panel, warm white text, gold scores, green marks.
    const string Style = """
        *{box-sizing:border-box}
        html{background:#1b1423;color:#fff8ec}
        body{margin:0;font:20px/1.5 "Vantoro Pixel",ui-monospace,monospace;-webkit-font-smoothing:none;font-smooth:never}
        main{max-width:760px;margin:0 auto;padding:16px}
        h1{font-size:40px;line-height:1.25;margin:8px 0 4px;color:#ffd040;text-shadow:4px 4px 0 #96213a}
        nav{margin:0 0 16px}
        h2{font-size:20px;font-weight:normal;color:#c79cff;margin:0 0 8px}
        nav a{color:#8cd0ff;margin-right:20px}
        nav a[aria-current]{color:#fff8ec;text-decoration:none}
        p{margin:0 0 16px;color:#d8dae6}
        table{width:100%;border-collapse:collapse;background:#2e2440;border:4px solid #4f2f92}
        caption{text-align:left;padding:0 0 8px;color:#9498b0}
        th,td{padding:4px 10px;text-align:left;vertical-align:top}
        thead th{background:#34397e;color:#fff0a0}
        tbody tr:nth-child(even){background:#241c33}
        td.n{overflow-wrap:anywhere}
        td.s,th.s{text-align:right;color:#f2be3a;white-space:nowrap}
        td.r{color:#9498b0}
        td.t{color:#9498b0;white-space:nowrap}
        .v{color:#52c04e;margin-left:10px}
        .empty{padding:16px}
        @media (max-width:520px){body{font-size:15px}h1{font-size:20px;text-shadow:2px 2px 0 #96213a}h2{font-size:15px}main{padding:8px}th,td{padding:3px 4px}.v{margin-left:4px}td.t .h{display:none}nav a{margin-right:10px}}
        """;

    public static byte[] Html(string board, IReadOnlyList<ScoreRow> rows, DateTimeOffset now, bool verifiedOnly = false)
    {
        bool daily = board != IBoardStore.AllTime;
        string today = now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        string title = daily ? "Daily climb " + board : "High scores";
        // links relative to the page, so the board works behind a proxy that serves it under a path
        string root = daily ? "../" : "";
        var html = new StringBuilder(2048 + rows.Count * 200);
        html.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width,initial-scale=1\">")
            .Append("<title>Vantoro · ").Append(title).Append("</title><style>")
            .Append("@font-face{font-family:\"Vantoro Pixel\";src:url(\"").Append(root).Append(PixelFontFile.Name).Append("\") format(\"truetype\");font-display:swap}\n")
            .Append(Style).Append("</style></head>\n<body><main>")
            .Append("<h1>Vantoro</h1><nav aria-label=\"Boards\">")
            .Append("<a href=\"").Append(daily ? root : "./").Append('"').Append(daily ? "" : " aria-current=\"page\"").Append(">High scores</a>")
            .Append("<a href=\"").Append(root).Append("daily/").Append(today).Append('"').Append(daily && board == today ? " aria-current=\"page\"" : "").Append(">Today's daily climb</a>")
            .Append("<a href=\"").Append(daily ? board + "/scores.json" : "scores.json").Append("\">JSON</a></nav>\n")
            .Append("<h2>").Append(title).Append("</h2>\n")
            .Append(verifiedOnly
                ? "<p>Verified runs only: every score here is one the board played back and checked itself.</p>\n"
                : "<p>" + PixelFontFile.VerifiedMark + " marks a score the board played back and checked itself; the others were sent as they are, unchecked.</p>\n");
        if (rows.Count == 0)
        {
            html.Append("<p class=\"empty\">No scores yet.</p>");
        }
        else
        {
            html.Append("<table><caption>Best first</caption>")
                .Append("<thead><tr><th scope=\"col\">Rank</th><th scope=\"col\">Name</th><th scope=\"col\" class=\"s\">Score</th><th scope=\"col\">Set</th></tr></thead>\n<tbody>\n");
            Span<char> stamp = stackalloc char[20];
            for (int i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                Stamp(row.Set.UtcDateTime, stamp);
                html.Append("<tr><td class=\"r\">").Append(i + 1).Append("</td><td class=\"n\">");
                Escape(html, row.Name);
                if (row.Verified)
                    html.Append("<span class=\"v\" role=\"img\" aria-label=\"verified\" title=\"verified\">").Append(PixelFontFile.VerifiedMark).Append("</span>");
                html.Append("</td><td class=\"s\">").Append(CultureInfo.InvariantCulture, $"{row.Score}")
                    .Append("</td><td class=\"t\"><time datetime=\"").Append(stamp).Append("\">")
                    .Append(stamp[..10]).Append("<span class=\"h\"> ").Append(stamp.Slice(11, 5)).Append("</span></time></td></tr>\n");
            }
            html.Append("</tbody></table>");
        }
        html.Append("\n</main></body></html>\n");
        return Encoding.UTF8.GetBytes(html.ToString());
    }

    /// <summary>"yyyy-MM-ddTHH:mm:ssZ" without a format string to parse for every row of a long board.</summary>
    static void Stamp(DateTime t, Span<char> into)
    {
        Four(into, 0, t.Year); into[4] = '-'; Two(into, 5, t.Month); into[7] = '-'; Two(into, 8, t.Day);
        into[10] = 'T'; Two(into, 11, t.Hour); into[13] = ':'; Two(into, 14, t.Minute); into[16] = ':'; Two(into, 17, t.Second);
        into[19] = 'Z';
        static void Two(Span<char> s, int at, int v) { s[at] = (char)('0' + v / 10); s[at + 1] = (char)('0' + v % 10); }
        static void Four(Span<char> s, int at, int v) { Two(s, at, v / 100); Two(s, at + 2, v % 100); }
    }

    /// <summary>Names are players' input: every character that means something in HTML is written as an entity.</summary>
    static void Escape(StringBuilder html, string text)
    {
        if (text.AsSpan().IndexOfAny("<>&\"'") < 0)
        {
            html.Append(text);
            return;
        }
        foreach (char c in text)
        {
            switch (c)
            {
                case '<': html.Append("&lt;"); break;
                case '>': html.Append("&gt;"); break;
                case '&': html.Append("&amp;"); break;
                case '"': html.Append("&quot;"); break;
                case '\'': html.Append("&#39;"); break;
                default: html.Append(c); break;
            }
        }
    }
}
