namespace Engine;

/// <summary>
/// Appends each line to a file and hands it to the system at once, so a crash keeps every line written before it.
/// A log file that cannot be opened or written sends the lines to standard error instead, saying so once.
/// Never throws. Safe to call from any thread.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly object gate = new();
    readonly TextWriter fallback;
    StreamWriter? writer;

    public FileLogSink(string path) : this(path, Console.Error) { }

    internal FileLogSink(string path, TextWriter fallback)
    {
        this.fallback = fallback;
        Path = path;
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            // No buffer of our own: every line goes straight to the system.
            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e)
        {
            FallBack($"Log file \"{path}\" cannot be written ({e.Message}); logging to standard error.");
        }
    }

    /// <summary>The log file asked for.</summary>
    public string Path { get; }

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
            if (writer is not null)
            {
                try { writer.WriteLine(line); return; }
                catch (Exception e)
                {
                    try { writer.Dispose(); } catch (Exception) { }
                    writer = null;
                    FallBack($"Log file \"{Path}\" can no longer be written ({e.Message}); logging to standard error.");
                }
            }
            WriteFallback(line);
        }
    }

    void FallBack(string notice)
    {
        writer = null;
        WriteFallback(notice);
    }

    void WriteFallback(string line)
    {
        try { fallback.WriteLine(line); fallback.Flush(); } catch (Exception) { }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); } catch (Exception) { }
            writer = null;
        }
    }
}
