namespace Engine;

/// <summary>Appends each line to a file, flushed at once. (Stub: hardened with the store.)</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }
    public void Write(string line) => writer.WriteLine(line);
    public void Dispose() => writer.Dispose();
}
