using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The run's log in a file. The run starts a fresh file with its header line, and the previous run's log is kept
/// beside it as NAME.previous.EXT. A line repeated many times in a row is folded into one line with a count,
/// a very long line is cut, and the file stops growing at <see cref="LargestFile"/>. Each line is handed to the
/// system at once, so a crash keeps every line written before it. A log file that cannot be opened or written
/// sends the lines to standard error instead, saying so once. Never throws. Safe to call from any thread.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Characters of one line that are kept; the rest is cut, with a note of the full length.</summary>
    public const int LongestLine = 2000;
    /// <summary>Bytes the file may reach; later lines of the run are left out and counted.</summary>
    public const long LargestFile = 4 * 1024 * 1024;
    /// <summary>A run of one repeated line also writes its count every this many repeats, so a crash loses little.</summary>
    public const int RepeatsPerCountLine = 10_000;

    readonly object gate = new();
    readonly TextWriter fallback;
    readonly long largestFile;
    StreamWriter? writer;
    FileStream? stream;
    long written;
    bool full;
    long leftOut;
    string? last;
    int repeats;

    /// <param name="path">The log file; null when there is no folder to keep one in, and the lines go to standard error.</param>
    public FileLogSink(string? path, string? header = null) : this(path, Console.Error, header) { }

    internal FileLogSink(string? path, TextWriter fallback, string? header = null, long largestFile = LargestFile)
    {
        this.fallback = fallback;
        this.largestFile = largestFile;
        Path = path ?? "";
        if (path is not null) Open(path);
        if (header is not null) Write(header);
    }

    void Open(string path)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            bool shared = KeepPrevious(full);
            // No buffer of our own: every line goes straight to the system. The shared lock tells a copy of the
            // game started meanwhile that this file is in use.
            stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            written = shared ? stream.Length : 0;
        }
        catch (Exception e)
        {
            Close();
            WriteFallback($"Log file \"{path}\" cannot be written ({e.Message}); logging to standard error.");
        }
    }

    /// <summary>The log file asked for; empty when there is none.</summary>
    public string Path { get; }

    /// <summary>Where the previous run's log of <paramref name="path"/> is kept: "log.txt" keeps "log.previous.txt".</summary>
    public static string PreviousPath(string path)
    {
        string folder = System.IO.Path.GetDirectoryName(path) ?? "";
        string name = System.IO.Path.GetFileNameWithoutExtension(path), extension = System.IO.Path.GetExtension(path);
        return System.IO.Path.Combine(folder, name + ".previous" + extension);
    }

    /// <summary>Moves the last run's log aside. Returns true when another copy of the game is writing the file
    /// right now: then both write to it, one after the other, rather than pull it from under that copy.</summary>
    static bool KeepPrevious(string full)
    {
        if (!File.Exists(full) || new FileInfo(full).Length == 0) return false;
        try { using var alone = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.None); }
        catch (IOException e) when (e.GetType() == typeof(IOException)) { return true; }
        File.Move(full, PreviousPath(full), overwrite: true);
        return false;
    }

    /// <summary>False once the lines go to standard error.</summary>
    public bool IsWritingToFile
    {
        get { lock (gate) return writer is not null; }
    }

    public void Write(string line)
    {
        line ??= "";
        lock (gate)
        {
            // The common case of a noisy frame loop: the same line again costs a comparison and nothing else.
            if (last is not null && string.Equals(line, last, StringComparison.Ordinal))
            {
                if (++repeats == RepeatsPerCountLine) WriteRepeats();
                return;
            }
            WriteRepeats();
            last = line;
            Emit(Cut(line));
        }
    }

    void WriteRepeats()
    {
        if (repeats == 0 || last is null) return;
        Emit(repeats == 1 ? Cut(last) : $"[repeated {repeats.ToString(CultureInfo.InvariantCulture)} more times: {Quote(last)}]");
        repeats = 0;
    }

    static string Quote(string line) => "\"" + (line.Length <= 100 ? line : line[..CutPoint(line, 100)] + "...") + "\"";

    /// <summary>The line, or its first <see cref="LongestLine"/> characters with a note of how long it was.</summary>
    public static string Cut(string line) => line.Length <= LongestLine ? line
        : $"{line[..CutPoint(line, LongestLine)]} ...[cut: {line.Length.ToString(CultureInfo.InvariantCulture)} characters in all]";

    // Never between the two halves of a character outside the basic plane.
    static int CutPoint(string line, int at) => char.IsHighSurrogate(line[at - 1]) ? at - 1 : at;

    void Emit(string text)
    {
        if (writer is null) { WriteFallback(text); return; }
        if (full) { leftOut++; return; }
        long bytes = Encoding.UTF8.GetByteCount(text) + 1;
        if (written + bytes > largestFile)
        {
            full = true;
            leftOut++;
            ToFile($"Log file reached its limit of {largestFile / 1024} KB; the rest of this run's lines are left out.");
            return;
        }
        ToFile(text);
        written += bytes;
    }

    void ToFile(string text)
    {
        try
        {
            // Each line at the end as it is now: a second copy of the game may be adding to the same file.
            stream!.Seek(0, SeekOrigin.End);
            writer!.WriteLine(text);
        }
        catch (Exception e)
        {
            Close();
            WriteFallback($"Log file \"{Path}\" can no longer be written ({e.Message}); logging to standard error.");
            WriteFallback(text);
        }
    }

    void WriteFallback(string line)
    {
        try { fallback.WriteLine(line); fallback.Flush(); } catch (Exception) { }
    }

    public void Dispose()
    {
        lock (gate)
        {
            WriteRepeats();
            if (leftOut > 0 && writer is not null)
                ToFile($"{leftOut.ToString(CultureInfo.InvariantCulture)} more lines of this run were left out.");
            leftOut = 0;
            Close();
            last = null;
        }
    }

    /// <summary>Lets go of the file: the writer, and the stream under it even when the writer's last flush fails.</summary>
    void Close()
    {
        try { writer?.Dispose(); } catch (Exception) { }
        try { stream?.Dispose(); } catch (Exception) { }
        writer = null;
        stream = null;
    }
}
