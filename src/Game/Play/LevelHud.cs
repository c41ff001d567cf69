namespace Game;

/// <summary>The heads-up labels while driving: the goods counter at the top left with the speed under it, and the countdown at the top centre.</summary>
public sealed class LevelHud
{
    public required GameObject Root { get; init; }
    /// <summary>The speed chip's readout; the level gives it the tractor to read.</summary>
    public SpeedReadout? Speed { get; init; }
    public required UiText GoodsLabel { get; init; }
    public required UiText TimerLabel { get; init; }
    public required GameTimerHandler Countdown { get; init; }

    /// <summary>Builds the labels under <paramref name="parent"/>, which must lie on a canvas; the countdown runs from the label's object.</summary>
    public static LevelHud Build(Transform parent, LevelUiSkin? skin = null)
    {
        skin ??= LevelUiSkin.Flat;
        var root = LevelUiStyle.Node("HUD", parent);

        var goods = LevelUiStyle.Chip("Goods Chip", "NoOfGoods", root.Transform, Vector2.Zero, new Vector2(24, 20), skin.GoodsIcon is null ? 300 : 320,
            skin.GoodsIcon, LevelUiStyle.HudSize, skin.GoodsText, skin);
        goods.Text = "Goods: 0/0";
        var timer = LevelUiStyle.Chip("Timer Chip", "Timer", root.Transform, new Vector2(0.5f, 0), new Vector2(0, 20), skin.ClockIcon is null ? 200 : 240,
            skin.ClockIcon, LevelUiStyle.HudSize + 6, skin.TimerText, skin);
        timer.Text = "00:00";
        var countdown = timer.GameObject.AddComponent<GameTimerHandler>();
        countdown.BaseColor = skin.TimerText;
        countdown.AlertColor = new Color(1f, 0.25f, 0.2f);
        var speed = LevelUiStyle.Chip("Speed Chip", "Speed", root.Transform, Vector2.Zero, new Vector2(24, 20 + (skin.ChipFace is null ? 64 : 76) + 10), 200,
            null, LevelUiStyle.HudSize - 8, skin.GoodsText, skin);
        var readout = speed.GameObject.AddComponent<SpeedReadout>();
        readout.label = speed;

        return new LevelHud { Root = root, GoodsLabel = goods, TimerLabel = timer, Countdown = countdown, Speed = readout };
    }
}
