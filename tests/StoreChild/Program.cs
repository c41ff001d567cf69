using Engine;

// A second copy of the game as far as the store can tell: the store tests run it, kill it, and run two at once.
// Usage: StoreChild FOLDER PREFIX COUNT [MODE]
//   sets COUNT keys PREFIX0, PREFIX1... (even ones as ints i, odd ones as strings "v" + i), printing
//   "set KEY ok" after each set returns, then "done". Store log lines go to standard error.
//   MODE "open-then-wait" (the default): opens the store, prints "ready", waits for a line on standard input.
//   MODE "wait-then-open": prints "ready" and waits for a line before it opens the store, so that two copies
//   open it at the same instant.
//   MODE "now": opens the store and writes at once.
if (args.Length is < 3 or > 4 || !int.TryParse(args[2], out int count)
    || (args.Length == 4 && args[3] is not ("open-then-wait" or "wait-then-open" or "now")))
{
    Console.Error.WriteLine("usage: StoreChild FOLDER PREFIX COUNT [open-then-wait|wait-then-open|now]");
    return 2;
}
string mode = args.Length == 4 ? args[3] : "open-then-wait";

if (mode == "wait-then-open") Ready();
using var store = StoreOpener.Open(args[0], new StandardErrorSink());
if (mode == "open-then-wait") Ready();
for (int i = 0; i < count; i++)
{
    string key = args[1] + i;
    if (i % 2 == 0) store.SetInt(key, i); else store.SetString(key, "v" + i);
    Console.Out.WriteLine("set " + key + " ok");
    Console.Out.Flush();
}
Console.Out.WriteLine("done");
return 0;

static void Ready()
{
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    Console.In.ReadLine();
}

sealed class StandardErrorSink : ILogSink
{
    public void Write(string line) => Console.Error.WriteLine(line);
}
