using System.Globalization;

namespace Game;

/// <summary>
/// A short message on a board in the middle of the screen, shown for a couple of seconds and gone by itself:
/// it tells the player why a tap did not do what they expected (a locked level, a store page with no browser)
/// or that it did (a purchase). One per scene at most; without one, messages go to the log only.
/// </summary>
public class ShortNotice : Component
{
    static ShortNotice? instance;
    public static ShortNotice? Instance { get => SceneSingleton.Get(ref instance); set => instance = value; }

    public const float ShowSeconds = 2f;

    /// <summary>The board, hidden between messages.</summary>
    public GameObject? board;
    public UiText? message;

    public override void Start() => board?.SetActive(false);

    public void Show(string text)
    {
        Log.Write("Notice: " + text);
        if (board is null) return;
        if (message is not null) message.Text = text;
        board.SetActive(true);
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), ShowSeconds);
    }

    public void Hide() => board?.SetActive(false);

    /// <summary>Shows <paramref name="text"/> on the scene's notice board, if it has one.</summary>
    public static void Tell(string text)
    {
        if (Instance is { } notice) notice.Show(text);
        else Log.Write("Notice: " + text);
    }

    public static string LockedLevel(int level) => "Complete level " + (level - 1).ToString(CultureInfo.InvariantCulture) + " first";
    public static string Bought(int price) => "Bought! $ " + price.ToString(CultureInfo.InvariantCulture) + " spent";
    public const string StoreOpening = "Opening the store page...";
    public const string StoreUnavailable = "No browser could open the store page";
}
