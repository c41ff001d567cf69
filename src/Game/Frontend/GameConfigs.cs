namespace Game;

/// <summary>The start scene's advertising and store-link facade; lives for the whole run.</summary>
public class GameConfigs : Component
{
    /// <summary>Set by the object itself when it is created.</summary>
    public static GameConfigs? Instance;

    /// <summary>Asks the networks of <paramref name="placement"/>'s row for an advert, in the row's order.</summary>
    public void ShowAd(string placement) { }

    /// <summary>Opens the maker's page in the store.</summary>
    public void MoreGames() { }

    /// <summary>Opens this game's page in the store.</summary>
    public void Rate() { }

    internal static void ResetClassWide() => Instance = null;
}
