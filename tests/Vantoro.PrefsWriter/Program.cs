using Vantoro.Engine;
using Vantoro.Engine.Data;

// Usage: Vantoro.PrefsWriter DIR
// Keeps rewriting the store in DIR, as fast as it can, until the process is killed. Each
// "Payload" value carries its counter at both ends around a long filler, so a reader can tell
// a complete value from a torn one. Prints "ready" once the first values are on disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Vantoro.PrefsWriter DIR");
    return 2;
}

var store = new PreferenceStore(args[0], new Log(null, console: false));
int start = store.GetInt("Counter");
var filler = new string('x', 64 * 1024);

for (int i = start + 1; ; i++)
{
    store.SetInt("Counter", i);
    store.SetFloat("Half", i / 2f);
    store.SetString("Payload", $"{i}|{filler}|{i}");
    if (i == start + 1)
    {
        store.Save();
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }
    if (i % 8 == 0) store.Save();
}
