using Engine;

// A second copy of the game as far as the store can tell: the store tests run it, kill it, and run two at once.
// Usage: StoreChild FOLDER PREFIX COUNT
//   prints "ready" once the store is open, waits for a line on standard input, then sets COUNT keys
//   PREFIX0, PREFIX1... (even ones as ints i, odd ones as strings "v" + i), printing "set KEY" after each
//   set returns, then "done". Store log lines go to standard error.
if (args.Length != 3 || !int.TryParse(args[2], out int count))
{
    Console.Error.WriteLine("usage: StoreChild FOLDER PREFIX COUNT");
    return 2;
}

using var store = StoreOpener.Open(args[0], new StandardErrorSink());
Console.Out.WriteLine("ready");
Console.Out.Flush();
Console.In.ReadLine();
for (int i = 0; i < count; i++)
{
    string key = args[1] + i;
    if (i % 2 == 0) store.SetInt(key, i); else store.SetString(key, "v" + i);
    Console.Out.WriteLine("set " + key);
    Console.Out.Flush();
}
Console.Out.WriteLine("done");
return 0;

sealed class StandardErrorSink : ILogSink
{
    public void Write(string line) => Console.Error.WriteLine(line);
}
