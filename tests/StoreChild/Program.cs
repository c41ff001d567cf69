using Engine;

// A copy of the game as far as the store can tell: the store tests run it, kill it, and run several at once.
// Usage: StoreChild FOLDER PREFIX COUNT [MODE]
//   Each write is reported once it is on disk: a child that met another's lock retries, as the game's frames do.
//   MODE "open-then-wait" (the default): opens the store, prints "ready", waits for a line on standard input, then
//   sets COUNT keys PREFIX0, PREFIX1... (even ones as ints i, odd ones as strings "v" + i), printing "set KEY ok"
//   after each, then "done". Store log lines go to standard error.
//   MODE "wait-then-open": the same, but it prints "ready" and waits before it opens the store, so that several
//   copies open it at the same instant.
//   MODE "now": opens the store and writes at once.
//   MODE "add": opens the store, prints "ready", waits for a line, then adds 1 to the number PREFIX COUNT times,
//   printing "added ok" after each.
//   MODE "results": opens the store and saves COUNT level results as the game does, each in one piece: 10 more
//   "Score", "LevelsUnlocked" raised to i + 2 and the recording "LEVEL1" of result i, printing "saving i" before
//   and "result i ok" after each.
string[] modes = ["open-then-wait", "wait-then-open", "now", "add", "results"];
if (args.Length is < 3 or > 4 || !int.TryParse(args[2], out int count) || (args.Length == 4 && !modes.Contains(args[3])))
{
    Console.Error.WriteLine("usage: StoreChild FOLDER PREFIX COUNT [" + string.Join('|', modes) + "]");
    return 2;
}
string mode = args.Length == 4 ? args[3] : "open-then-wait";

if (mode == "wait-then-open") Ready();
using var store = StoreOpener.Open(args[0], new StandardErrorSink());
if (mode is "open-then-wait" or "add") Ready();
for (int i = 0; i < count; i++)
{
    switch (mode)
    {
        case "add":
            store.AddToInt(args[1], 1);
            Written();
            Say("added ok");
            break;
        case "results":
            Say("saving " + i);
            int result = i;
            store.Together(() =>
            {
                store.AddToInt("Score", 10);
                store.RaiseInt("LevelsUnlocked", result + 2);
                store.SetRecording("LEVEL1", Result(result));
            });
            Written();
            Say($"result {i} ok");
            break;
        default:
            string key = args[1] + i;
            if (i % 2 == 0) store.SetInt(key, i); else store.SetString(key, "v" + i);
            Written();
            Say("set " + key + " ok");
            break;
    }
}
Say("done");
return 0;

// What a frame does for a write that met a lock: try again a moment later, until it is on disk.
void Written()
{
    while (store is SqliteKeyValueBackend { WaitingCount: > 0 } waiting)
    {
        Thread.Sleep(1);
        waiting.RetryPending();
    }
}

static void Say(string line)
{
    Console.Out.WriteLine(line);
    Console.Out.Flush();
}

static void Ready()
{
    Say("ready");
    Console.In.ReadLine();
}

// A best run's size, its number in the first four bytes, so that a store can tell which result it belongs to.
static byte[] Result(int i)
{
    var data = new byte[200_000];
    new Random(i).NextBytes(data);
    BitConverter.TryWriteBytes(data, i);
    return data;
}

sealed class StandardErrorSink : ILogSink
{
    public void Write(string line) => Console.Error.WriteLine(line);
}
