using System.Diagnostics;

namespace Engine;

/// <summary>
/// The two lock files beside the store. "NAME.opening" is held by one copy of the game at a time while it opens
/// the store, so no copy judges a file that another is still making. "NAME.lock" is held, shared, by every copy
/// that has the store open, for as long as it does: a copy that can take it alone knows no other has the file
/// open. Both are advisory locks of the operating system, so a copy that dies lets go of them at once.
/// </summary>
sealed class StoreLocks : IDisposable
{
    FileStream? opening, inUse;

    StoreLocks(FileStream? opening, FileStream? inUse, bool alone)
    {
        this.opening = opening;
        this.inUse = inUse;
        Alone = alone;
    }

    /// <summary>No other copy of the game had the store open when this one came to open it. False whenever that
    /// could not be known (a folder that takes no lock files, a copy that never finished opening).</summary>
    public bool Alone { get; }

    /// <summary>Waits, up to <paramref name="patience"/>, until no other copy is opening the store, then takes the
    /// opening lock and joins the copies that have the store open. Never throws.</summary>
    public static StoreLocks Enter(string storePath, TimeSpan patience)
    {
        var opening = Take(storePath + ".opening", exclusive: true, patience);
        if (opening is null) return new StoreLocks(null, Take(storePath + ".lock", exclusive: false, TimeSpan.Zero), alone: false);
        bool alone = false;
        if (Take(storePath + ".lock", exclusive: true, TimeSpan.Zero) is { } sole)
        {
            alone = true;
            sole.Dispose();
        }
        // No copy can open in between: each one holds the opening lock first.
        return new StoreLocks(opening, Take(storePath + ".lock", exclusive: false, TimeSpan.Zero), alone);
    }

    /// <summary>Lets the next copy open the store; this one stays among those that have it open.</summary>
    public void EndOpening()
    {
        opening?.Dispose();
        opening = null;
    }

    public void Dispose()
    {
        EndOpening();
        inUse?.Dispose();
        inUse = null;
    }

    /// <summary>The lock file opened with the lock asked for, retried with backoff while another copy holds it;
    /// null when it is still held after <paramref name="patience"/> or the file cannot be opened at all.</summary>
    static FileStream? Take(string path, bool exclusive, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        int pause = 2;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite,
                    exclusive ? FileShare.None : FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            }
            // Only a plain IOException means another holder; a folder that refuses the file will not change.
            catch (IOException e) when (e.GetType() == typeof(IOException))
            {
                if (clock.Elapsed >= patience) return null;
                Thread.Sleep(pause);
                pause = Math.Min(pause * 2, 100);
            }
            catch (Exception) { return null; }
        }
    }
}
