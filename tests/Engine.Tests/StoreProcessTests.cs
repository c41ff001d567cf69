using System.Diagnostics;
using System.Reflection;

namespace Engine.Tests;

/// <summary>The store as two copies of the game and a killed game see it: real processes of tests/StoreChild.</summary>
public sealed class StoreProcessTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    sealed class Child : IDisposable
    {
        readonly Process process;
        readonly Task<string> errors;

        public Child(string folder, string prefix, int count)
        {
            var dll = typeof(StoreProcessTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .Single(a => a.Key == "StoreChild").Value!;
            Assert.True(File.Exists(dll), $"the store child is built beside the tests: {dll}");
            // The same dotnet that runs the tests, when it can be told.
            var host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
            var start = new ProcessStartInfo(host)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { dll, folder, prefix, count.ToString() }) start.ArgumentList.Add(a);
            process = Process.Start(start)!;
            errors = process.StandardError.ReadToEndAsync();
        }

        /// <summary>The next line the child prints, or a failure naming what it said on standard error.</summary>
        public string ReadLine()
        {
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(Patience) || line.Result is null)
                Assert.Fail($"the child stopped talking; its errors: {Errors()}");
            return line.Result!;
        }

        public void Go() => process.StandardInput.WriteLine("go");

        public void Kill()
        {
            process.Kill();
            Assert.True(process.WaitForExit(Patience));
        }

        public int WaitForExit()
        {
            Assert.True(process.WaitForExit(Patience), "the child did not finish");
            return process.ExitCode;
        }

        public string Errors() => errors.Wait(Patience) ? errors.Result : "(still running)";

        public void Dispose()
        {
            try { if (!process.HasExited) process.Kill(); } catch (Exception) { }
            process.Dispose();
        }
    }

    [Fact]
    public void Every_set_that_returned_survives_the_game_being_killed_right_after()
    {
        using var folder = new TempFolder();
        var acknowledged = new List<string>();
        using (var child = new Child(folder.Path, "k", 100_000))
        {
            Assert.Equal("ready", child.ReadLine());
            child.Go();
            while (acknowledged.Count < 40)
            {
                var line = child.ReadLine();
                Assert.StartsWith("set ", line);
                acknowledged.Add(line["set ".Length..]);
            }
            child.Kill();
        }

        var log = new MemoryLogSink();
        using var store = StoreOpener.Open(folder.Path, log);
        for (int i = 0; i < acknowledged.Count; i++)
        {
            Assert.Equal("k" + i, acknowledged[i]);
            if (i % 2 == 0) Assert.True(store.TryGetInt(acknowledged[i], out int v) && v == i, acknowledged[i]);
            else Assert.True(store.TryGetString(acknowledged[i], out string s) && s == "v" + i, acknowledged[i]);
        }
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Two_games_writing_at_once_lose_no_key_and_each_sees_the_other()
    {
        const int count = 300;
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        // Open before the others write: what it reads afterwards must come from the file, not from a copy.
        using var watcher = StoreOpener.Open(folder.Path, log);
        Assert.False(watcher.HasKey("a0"));

        using (var a = new Child(folder.Path, "a", count))
        using (var b = new Child(folder.Path, "b", count))
        {
            Assert.Equal("ready", a.ReadLine());
            Assert.Equal("ready", b.ReadLine());
            a.Go();
            b.Go();
            Assert.Equal(0, a.WaitForExit());
            Assert.Equal(0, b.WaitForExit());
            Assert.Equal("", a.Errors());
            Assert.Equal("", b.Errors());
        }

        foreach (var prefix in new[] { "a", "b" })
            for (int i = 0; i < count; i++)
            {
                string key = prefix + i;
                if (i % 2 == 0) Assert.True(watcher.TryGetInt(key, out int v) && v == i, key);
                else Assert.True(watcher.TryGetString(key, out string s) && s == "v" + i, key);
            }
        Assert.Equal(2 * count, watcher.All().Count);
        Assert.Empty(log.Lines);
    }
}
