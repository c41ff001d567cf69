using System.Globalization;
using Engine;
using Game;

namespace FarmTractor;

/// <summary>
/// The progress a soak run starts from, drawn from its seed: one seed in four plays a new game, the others a
/// player who has opened some levels and saved some coins, so the bot reaches the later levels and the showroom's
/// purchases too.
/// </summary>
public static class MonkeySave
{
    /// <summary>Writes the seed's progress into <paramref name="store"/> and says in a few words what it is.</summary>
    public static string Fill(IKeyValueBackend store, int seed)
    {
        // Its own dice: the bot's moves do not depend on which save it got.
        var dice = new Random(unchecked(seed * 31 + 7));
        if (dice.Next(4) == 0) return "a new game";
        int levels = dice.Next(2, Content.Levels.All.Count + 1);
        int coins = dice.Next(0, 60_001);
        store.SetInt(SavedKeys.LevelsUnlocked, levels);
        store.SetInt(SavedKeys.Score, coins);
        return string.Create(CultureInfo.InvariantCulture, $"a save with levels 1 to {levels} open and {coins} coins");
    }
}
