using System.Diagnostics;
using System.Globalization;

namespace Sound.Tests;

/// <summary>What sox measured of one recording.</summary>
public sealed record Recording(string Path, float Seconds, float Rms, float Peak)
{
    /// <summary>Why the recording is shorter than asked, when it is.</summary>
    public string? Trouble { get; init; }

    public override string ToString() => $"RMS {Studio.Invariant(Rms)}, peak {Studio.Invariant(Peak)} over {Studio.Invariant(Seconds)} s";

    /// <summary>The loudness (RMS) of each <paramref name="window"/> seconds of the recording, in order; above
    /// <paramref name="highPass"/> Hz only when that is given.</summary>
    public float[] Envelope(float window, float highPass = 0)
    {
        string raw = System.IO.Path.ChangeExtension(Path, $".{highPass:0}.f32");
        string[] filter = highPass > 0 ? ["highpass", highPass.ToString("0", CultureInfo.InvariantCulture)] : [];
        var r = Machine.Run("sox", [Path, "-t", "raw", "-e", "floating-point", "-b", "32", "-c", "1", raw, .. filter]);
        Assert.True(r.Code == 0, "sox could not read the recording: " + r.Err);
        var bytes = File.ReadAllBytes(raw);
        var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes);
        int size = Math.Max(1, (int)(window * Sink.Rate));
        var env = new float[samples.Length / size];
        for (int w = 0; w < env.Length; w++)
        {
            double sum = 0;
            for (int i = w * size; i < (w + 1) * size; i++) sum += samples[i] * samples[i];
            env[w] = (float)Math.Sqrt(sum / size);
        }
        return env;
    }
}

/// <summary>
/// A null sink of its own on the sound server for one test: the game plays into it (PULSE_SINK) and its
/// monitor is recorded, so nothing reaches a real speaker and no other program's sound gets in.
/// </summary>
/// <remarks>
/// A null sink with no steady stream runs at its idle latency, and so does one whose streams have just come or
/// gone (the game opening its sound, or closing it): its monitor then hands a short recording over in chunks of
/// a third of a second or not at all, and a second's recording comes back 0 s long. The sink keeps a silent
/// stream of its own playing for as long as it lives, so it runs steadily whatever the game does.
/// </remarks>
public sealed class Sink : IDisposable
{
    public const int Rate = 44100;

    readonly string module;
    readonly string folder;
    readonly Process keeper;
    int count;

    public Sink(string folder)
    {
        Assert.True(WindowMachine.Why([], WindowSound.Recorded) is null, WindowMachine.Why([], WindowSound.Recorded));
        this.folder = folder;
        Name = "farm_tractor_" + Guid.NewGuid().ToString("N")[..8];
        var r = Machine.Run("pactl", ["load-module", "module-null-sink", $"sink_name={Name}", $"rate={Rate}"]);
        Assert.True(r.Code == 0, "pactl could not make a null sink: " + r.Err);
        module = r.Out.Trim();
        var silence = new ProcessStartInfo("pacat", ["--latency-msec=20", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1", "-d", Name, "/dev/zero"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        keeper = Process.Start(silence)!;
        // Steady once its monitor hands a short recording over.
        var clock = Stopwatch.StartNew();
        while (Capture(0.3f, "steady").Seconds < 0.25f)
        {
            if (keeper.HasExited) Assert.Fail($"pacat could not play into the sink {Name}: {keeper.StandardError.ReadToEnd()}");
            Assert.True(clock.Elapsed.TotalSeconds < 10, $"the sink {Name} never ran steadily");
        }
    }

    public string Name { get; }

    /// <summary>Records <paramref name="seconds"/> of what plays into the sink and measures it with sox.</summary>
    public Recording Record(float seconds, string label)
    {
        var r = Capture(seconds, label);
        // A recorder that missed part of its time measured less than the test asked about.
        Assert.True(r.Seconds >= seconds * 0.8f, $"the recorder got {r} of the {Studio.Invariant(seconds)} s asked ({r.Path}): {r.Trouble}");
        return r;
    }

    Recording Capture(float seconds, string label)
    {
        string path = Path.Combine(folder, $"{++count:00}-{label}.wav");
        // Read by the amount of sound, not by the clock: on a busy machine the monitor hands its data over late
        // and in lumps, and a recorder stopped by a timer then measures less than it was asked to, or nothing.
        int wanted = (int)(seconds * Rate) * 2;
        var psi = new ProcessStartInfo("parec", ["-d", Name + ".monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var parec = Process.Start(psi)!;
        var error = parec.StandardError.ReadToEndAsync();
        var data = new byte[wanted];
        int got = 0;
        using (new Timer(_ => Stop(parec), null, TimeSpan.FromSeconds(seconds * 2 + 10), Timeout.InfiniteTimeSpan))
        {
            var stream = parec.StandardOutput.BaseStream;
            for (int n; got < wanted && (n = stream.Read(data, got, wanted - got)) > 0;) got += n;
        }
        Stop(parec);
        parec.WaitForExit();
        WriteWav(path, data.AsSpan(0, got));
        var r = Measure(path);
        if (got < wanted)
        {
            string stream = keeper.HasExited ? $"had ended: {keeper.StandardError.ReadToEnd()}" : "was still playing";
            r = r with { Trouble = $"parec gave {got / 2} of {wanted / 2} samples ({error.Result.Trim()}); the sink's own stream {stream}" };
        }
        return r;
    }

    static void Stop(Process p)
    {
        try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
    }

    static void WriteWav(string path, ReadOnlySpan<byte> pcm)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + pcm.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(pcm.Length); w.Write(pcm);
    }

    /// <summary>A recording started now that runs while the test goes on; its result when done.</summary>
    public Task<Recording> RecordInBackground(float seconds, string label) => Task.Run(() => Record(seconds, label));

    static Recording Measure(string path)
    {
        var r = Machine.Run("sox", [path, "-n", "stat"]);
        Assert.True(r.Code == 0, "sox could not measure " + path + ": " + r.Err);
        return new Recording(path, Field(r.Err, "Length (seconds):"), Field(r.Err, "RMS     amplitude:"), Field(r.Err, "Maximum amplitude:"));
    }

    static float Field(string stat, string name)
    {
        foreach (var line in stat.Split('\n'))
            if (line.StartsWith(name, StringComparison.Ordinal))
                return float.Parse(line[name.Length..].Trim(), CultureInfo.InvariantCulture);
        throw new InvalidOperationException($"sox stat gave no \"{name}\":\n{stat}");
    }

    public void Dispose()
    {
        Stop(keeper);
        keeper.WaitForExit();
        keeper.Dispose();
        Machine.Run("pactl", ["unload-module", module]);
    }
}
