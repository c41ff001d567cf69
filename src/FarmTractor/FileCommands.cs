/*
 * Carries out one-shot commands that move levels and best runs between files and the game,
 * reporting refusals to the error writer. Level commands work on the file alone, while the two run
 * commands do their work inside WithSave, which opens the save and closes it again before the exit
 * code is returned. Both find the level a run belongs to as a PlayedLevel carrying its current
 * layout key, and use that key to decode or import the run. Files go out through Write, which
 * returns null for success and a message otherwise.
 */
using System.Globalization;
using Content;
using Engine;
using Game;

namespace FarmTractor;

/// <summary>
/// The command line's file commands: a level as a file (written, checked) and a best run as a file (written from the
/// save, taken into it). Each says what it did or what is wrong in lines of its own and returns the exit code.
/// </summary>
public static class FileCommands
{
    public const int Done = 0, Refused = 1;
    /// <summary>The largest run file taken in: a run of the longest clock at every step, with room to spare.</summary>
    public const int MaxGhostBytes = 16 << 20;

    /// <summary>
    /// The number counts from 1 and must already lie within Levels.All, since it is used as an
    /// index without a check: level 1 is entry 0.
    /// </summary>
    public static int ExportLevel(int number, string file, TextWriter output, TextWriter errors)
    {
        var level = Levels.All[number - 1];
        var bytes = LevelFile.Write(level, LevelFile.TitleOf(level));
        // A null from Write means success, so the line that claims the file was written is printed
        // only once it is in place.
        if (Write(file, bytes) is { } problem) return Fail(errors, problem);
        output.WriteLine($"Wrote level {number} to \"{Printable.Escape(file)}\" ({bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes).");
        return Done;
    }

    public static int CheckLevel(string file, TextWriter output, TextWriter errors)
    {
        var read = LevelFile.Load(file, file, thorough: true);
        if (!read.Ok)
        {
            foreach (var line in read.Problems) errors.WriteLine(line);
            return Refused;
        }
        output.WriteLine($"{Printable.Escape(file)}: a sound level file, \"{read.Title}\".");
        return Done;
    }

    /// <summary>Reads a level file to play with --level: the level, chosen for its scene, or null with its problems said.</summary>
    public static LevelData? LevelToPlay(string file, TextWriter errors)
    {
        var read = LevelFile.Load(file, file, thorough: true);
        if (!read.Ok)
        {
            foreach (var line in read.Problems) errors.WriteLine(line);
            return null;
        }
        // Reached only with a sound read, which is why Level is taken as non-null; the name passed
        // on has its folder stripped.
        YourLevels.Choose(read.Level!, Path.GetFileName(file));
        return read.Level;
    }

    public static int ExportGhost(string? dataFolder, string level, string file, TextWriter output, TextWriter errors) =>
        WithSave(dataFolder, errors, () =>
        {
            if (Played(dataFolder, level, out var problem) is not { } played) return Fail(errors, problem);
            // With no run of one's own, the run imported to race is passed on as it came.
            bool own = SavedRecordings.TryGet(played.RunTable, played.RunName, out var bytes);
            // The second lookup runs only when the first failed, and refills bytes, so from here
            // on bytes holds whichever run was found.
            if (!own && !SavedRecordings.TryGet(played.RunTable, played.ImportedName, out bytes))
                return Fail(errors, $"{played.LogName} has no best run saved to export: win it first.");
            // Both texts must begin with "the ": the refusal below cuts those four characters,
            // turning "the best run" into "best run".
            string what = own ? "the best run" : "the imported run";
            // Decoding serves as a check against the level's current layout and supplies the
            // figures for the message; what gets written is the saved bytes, not a re-encoding.
            if (BestRun.TryDecode(bytes, played.Number, played.Layout, out var why) is not { } run)
                return Fail(errors, $"The {what[4..]} of {played.LogName} cannot be exported: {why}.");
            if (Write(file, bytes) is { } failed) return Fail(errors, failed);
            output.WriteLine($"Wrote {what} of {played.LogName} ({Number(run.Score)} points in {Seconds(run.Seconds)} s, tractor {Number(run.Tractor)}) to \"{Printable.Escape(file)}\".");
            return Done;
        });

    /// <summary>
    /// Size, readability and header are checked before the save is opened, so an unsuitable file is
    /// turned away without touching it.
    /// </summary>
    public static int ImportGhost(string? dataFolder, string file, TextWriter output, TextWriter errors)
    {
        byte[] bytes;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Checked before the array is allocated. The limit is 16 << 20 = 16777216 bytes, and a
            // file of exactly that length still passes.
            if (stream.Length > MaxGhostBytes)
                return Fail(errors, $"{Printable.Escape(file)}: is {Number(stream.Length)} bytes, more than the {Number(MaxGhostBytes)} a run may be; nothing was changed.");
            bytes = new byte[stream.Length];
            // If the file shrinks meanwhile, this throws EndOfStreamException, an IOException, so
            // the catch below reports it.
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(errors, $"{Printable.Escape(file)}: cannot be read: {Printable.Shorten(e.Message, 200)}; nothing was changed.");
        }
        if (!BestRun.TryReadHeader(bytes, out int number, out uint layout))
            return Fail(errors, $"{Printable.Escape(file)}: is no run of this game; nothing was changed.");
        return WithSave(dataFolder, errors, () =>
        {
            // From 1 to the level count it is a built-in level, keyed by its layout as it is now;
            // 0 means a level file, searched for by the layout in the header; anything else,
            // negatives included, gives null.
            PlayedLevel? played = number >= 1 && number <= Levels.All.Count ? PlayedLevel.Of(number) with { Layout = LevelBuilder.CourseKey(Levels.All[number - 1]) }
                : number == 0 ? FileWithLayout(dataFolder, layout) : null;
            if (played is null)
                return Fail(errors, number == 0
                    ? $"{Printable.Escape(file)}: was recorded on a level file that is not in your levels folder (or has been changed since); nothing was changed."
                    : $"{Printable.Escape(file)}: was recorded on no level of this game; nothing was changed.");
            if (BestRuns.Import(played, played.Layout, bytes) is { } refused)
                return Fail(errors, $"{Printable.Escape(file)}: {refused}; nothing was changed.");
            var run = BestRun.TryDecode(bytes, played.Number, played.Layout, out _)!;
            output.WriteLine($"Imported a run of {played.LogName} to race: {Number(run.Score)} points in {Seconds(run.Seconds)} s with tractor {Number(run.Tractor)}.");
            return Done;
        });
    }

    /// <summary>The level <paramref name="level"/> names: 1 to 10, or a file of the levels folder, with its layout.</summary>
    static PlayedLevel? Played(string? dataFolder, string level, out string problem)
    {
        problem = "";
        // NumberStyles.None takes digits only: "03" is level 3, while "+3", "-1" or a number too
        // large for an int is looked up as a file name.
        if (int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            if (n >= 1 && n <= Levels.All.Count) return PlayedLevel.Of(n) with { Layout = LevelBuilder.CourseKey(Levels.All[n - 1]) };
            problem = $"There is no level {Printable.Shorten(level, 20)}: the levels are 1 to {Levels.All.Count}, or the name of a file in your levels folder.";
            return null;
        }
        var read = YourLevels.Open(dataFolder, level);
        if (!read.Ok)
        {
            problem = string.Join(Environment.NewLine, read.Problems);
            return null;
        }
        return PlayedLevel.OfFile(level, read.Title, LevelBuilder.CourseKey(read.Level!));
    }

    /// <summary>
    /// Compares layouts, not names, so a renamed level file is still found. Entries that did not
    /// load are skipped, and the first match in list order wins.
    /// </summary>
    static PlayedLevel? FileWithLayout(string? dataFolder, uint layout)
    {
        foreach (var entry in YourLevels.List(dataFolder))
            if (entry.Read.Ok && LevelBuilder.CourseKey(entry.Read.Level!) == layout)
                return PlayedLevel.OfFile(entry.File, entry.Read.Title, layout);
        return null;
    }

    /// <summary>Runs <paramref name="work"/> with the save of <paramref name="dataFolder"/> open, then closes it (its writes on disk).</summary>
    static int WithSave(string? dataFolder, TextWriter errors, Func<int> work)
    {
        if (dataFolder is null) return Fail(errors, "There is no data folder to keep runs in: --data-dir DIR names one.");
        var log = new MemoryLogSink();
        var store = StoreOpener.Open(dataFolder, log);
        try
        {
            // The runtime is disposed on leaving the try block, before the finally block disposes
            // the store it uses.
            using var runtime = new Runtime(new RuntimeOptions { Store = store, Log = log });
            return work();
        }
        finally
        {
            store.Dispose();
            // Read after the store is closed, so lines logged while closing count too; other log
            // lines are dropped.
            foreach (var line in log.Lines)
                if (line.Contains("Saved progress file", StringComparison.Ordinal)) errors.WriteLine(line);
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="file"/> whole or not at all; the problem's line, or null.</summary>
    static string? Write(string file, byte[] bytes)
    {
        string full;
        try { full = Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"\"{Printable.Escape(file)}\" is no file name: {Printable.Shorten(e.Message, 200)}"; }
        if (Directory.Exists(full)) return $"\"{Printable.Escape(file)}\" is a folder; name a file to write.";
        // Lies beside the target so the move stays within one folder; the process id keeps two
        // processes apart, as in "run.bin.writing-4242".
        string temp = full + ".writing-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Contents reach the disk before the move gives them the final name, and the inner
                // block closes the unshared stream first.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A failed clean-up is swallowed so that the message reports the original problem.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return $"\"{Printable.Escape(file)}\" cannot be written: {Printable.Shorten(e.Message, 200)}";
        }
    }

    static int Fail(TextWriter errors, string line)
    {
        errors.WriteLine(line);
        return Refused;
    }

    /// <summary>
    /// Invariant culture keeps the output the same on every machine: 16777216 has no separators,
    /// and 12.34 seconds prints as "12.3".
    /// </summary>
    static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
    static string Seconds(float s) => s.ToString("0.0", CultureInfo.InvariantCulture);
}
