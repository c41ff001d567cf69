using System.Globalization;

namespace Game;

/// <summary>What a completed level earns: any win is bronze; silver and gold ask for more time left and more goods kept.</summary>
public enum Medal { None, Bronze, Silver, Gold }

/// <summary>
/// A level's medals: silver asks for at least <paramref name="SilverTimeLeft"/> seconds left on the clock and
/// <paramref name="SilverGoods"/> goods still on the trolley at the yard, gold for <paramref name="GoldTimeLeft"/>
/// and <paramref name="GoldGoods"/>; any other win is bronze. Medals never change what a level pays.
/// </summary>
public sealed record MedalThresholds(float SilverTimeLeft, int SilverGoods, float GoldTimeLeft, int GoldGoods)
{
    public Medal For(float timeLeft, int goodsKept) =>
        timeLeft >= GoldTimeLeft && goodsKept >= GoldGoods ? Medal.Gold
        : timeLeft >= SilverTimeLeft && goodsKept >= SilverGoods ? Medal.Silver
        : Medal.Bronze;
}

public static class Medals
{
    public const int Count = 3;

    /// <summary>"bronze", "silver", "gold", or "none": as the log and the awards say it.</summary>
    public static string Name(Medal medal) => medal switch
    {
        Medal.None => "none",
        Medal.Bronze => "bronze",
        Medal.Silver => "silver",
        Medal.Gold => "gold",
        _ => throw new ArgumentOutOfRangeException(nameof(medal), medal, "no such medal"),
    };

    /// <summary>"GOLD": as a board or a panel shows it.</summary>
    public static string Title(Medal medal) => Name(medal).ToUpperInvariant();

    public static bool IsMedal(int saved) => saved is >= (int)Medal.None and <= (int)Medal.Gold;

    /// <summary>Seconds as the awards show a time: "1:04.35", or "42.10 s" under a minute.</summary>
    public static string Time(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) return "-";
        int hundredths = (int)MathF.Round(seconds * 100);
        int minutes = hundredths / 6000, rest = hundredths % 6000;
        string s = (rest / 100).ToString(minutes > 0 ? "00" : "0", CultureInfo.InvariantCulture) + "." + (rest % 100).ToString("00", CultureInfo.InvariantCulture);
        return minutes > 0 ? minutes.ToString(CultureInfo.InvariantCulture) + ":" + s : s + " s";
    }
}
