using System.Buffers.Binary;
using System.Globalization;

namespace Game;

/// <summary>What a level's completed runs have come to: the best medal, the best score and the fastest time.</summary>
public readonly record struct LevelResult(Medal Medal, int BestScore, float BestSeconds)
{
    public static readonly LevelResult None = new(Medal.None, 0, float.NaN);
    public bool Played => Medal != Medal.None;

    /// <summary>This result with one more completed run in it.</summary>
    public LevelResult With(Medal medal, int score, float seconds) => Played
        ? new((Medal)Math.Max((int)Medal, (int)medal), Math.Max(BestScore, score), float.IsNaN(BestSeconds) ? seconds : MathF.Min(BestSeconds, seconds))
        : new(medal, score, seconds);
}

/// <summary>
/// The game's ten levels' results, in saved keys beside the score: "MedalN" (0 none, 1 bronze, 2 silver, 3 gold),
/// "BestScoreN" (the best run's points) and "BestTimeN" (the fastest completion, in hundredths of a second). A level
/// file's results are kept apart, in <see cref="LevelFileResults"/>.
/// </summary>
public static class LevelResults
{
    public static string MedalKey(int level) => "Medal" + Number(level);
    public static string BestScoreKey(int level) => "BestScore" + Number(level);
    public static string BestTimeKey(int level) => "BestTime" + Number(level);

    /// <summary>Level <paramref name="level"/>'s results as saved; a value the game never saves counts as none, said once in the log.</summary>
    public static LevelResult Of(int level)
    {
        var medal = (Medal)SavedKeys.ReadInt(MedalKey(level), Medals.IsMedal, 0, "no medal", "a medal (0 to 3)");
        if (medal == Medal.None) return LevelResult.None;
        int score = SavedKeys.ReadInt(BestScoreKey(level));
        int hundredths = SavedKeys.ReadInt(BestTimeKey(level), h => h > 0, 0, "no time", "a time in hundredths of a second");
        return new LevelResult(medal, score, hundredths > 0 ? hundredths / 100f : float.NaN);
    }

    /// <summary>
    /// Adds a completed run of level <paramref name="level"/>: the medal never goes down, the best score and the
    /// fastest time stay the best. Call inside the result's <see cref="KeyValueStore.Together"/>.
    /// </summary>
    public static void Keep(int level, Medal medal, int score, float seconds)
    {
        KeyValueStore.RaiseInt(MedalKey(level), (int)medal);
        KeyValueStore.RaiseInt(BestScoreKey(level), score);
        int hundredths = Hundredths(seconds);
        int best = SavedKeys.ReadInt(BestTimeKey(level), h => h > 0, 0, "no time", "a time in hundredths of a second");
        if (best <= 0 || hundredths < best) KeyValueStore.SetInt(BestTimeKey(level), hundredths);
    }

    internal static int Hundredths(float seconds) => (int)Math.Clamp(MathF.Round(seconds * 100), 1, int.MaxValue);

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The results of the player's own level files, in a table of their own in the save (never among the keys, so a
/// file can earn nothing the ten levels earn): for each file, by its name in the levels folder, its best medal,
/// best score and fastest time on its layout, its best run, and a run imported to race on it.
/// </summary>
public static class LevelFileResults
{
    public const string Table = "level_files";

    /// <summary>"FTLR": a level file's results.</summary>
    const uint Magic = 0x524C5446;
    const int Format = 1, Bytes = 24;

    /// <summary>The results of <paramref name="file"/> on the layout <paramref name="layout"/>; none when it has none, or
    /// only for another layout (the file has been changed since: its road is another road).</summary>
    public static LevelResult Of(string file, uint layout)
    {
        if (!SavedRecordings.TryGet(Table, file, out var data)) return LevelResult.None;
        if (Decode(data) is not { } kept)
        {
            Log.Write($"The results of the level file \"{SavedKeys.Shown(file)}\" cannot be read; they count as none, and the next completed run takes their place.");
            return LevelResult.None;
        }
        return kept.Layout == layout ? kept.Result : LevelResult.None;
    }

    /// <summary>Adds a completed run of <paramref name="file"/> on <paramref name="layout"/>. Call inside the result's <see cref="KeyValueStore.Together"/>.</summary>
    public static LevelResult Keep(string file, uint layout, Medal medal, int score, float seconds)
    {
        var now = Of(file, layout).With(medal, score, seconds);
        SavedRecordings.Set(Table, file, Encode(layout, now));
        return now;
    }

    static byte[] Encode(uint layout, LevelResult r)
    {
        var b = new byte[Bytes];
        BinaryPrimitives.WriteUInt32LittleEndian(b, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), Format);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), layout);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(12), (int)r.Medal);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), r.BestScore);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(20), LevelResults.Hundredths(r.BestSeconds));
        return b;
    }

    static (uint Layout, LevelResult Result)? Decode(byte[] b)
    {
        if (b.Length != Bytes || BinaryPrimitives.ReadUInt32LittleEndian(b) != Magic || BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)) != Format) return null;
        int medal = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(12)), hundredths = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(20));
        if (!Medals.IsMedal(medal) || medal == 0 || hundredths <= 0) return null;
        return (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(8)), new LevelResult((Medal)medal, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)), hundredths / 100f));
    }
}
