/*
 * Lays out the key and pad binding screen and hands its live parts to a BindingsPage, which
 * receives every press. Build makes the backdrop first, then the page component, the tab buttons
 * and one group of rows per ActionGroup, and last the focus scope. Tab creates the rows from the
 * running game's binding table and appends them to page.rows, one list shared by both groups. The
 * focus scope needs that list filled, so it has to come after the tabs.
 */
using Engine;
using Game;

namespace Content;

/// <summary>
/// The controls page over the farmyard: a tab for driving and one for the menus, a row per action with its two
/// keys and two pad controls, a line that says what the page waits for or what a change did, Defaults and Back.
/// </summary>
public static class ControlsScene
{
    public const string Name = SceneNames.Controls;
    public static readonly Vector2 PanelSize = new(1200, 740);
    /// <summary>
    /// Heights count down from the panel's top. The headings end at 136, just above RowsTop, and
    /// the status line starts at 588, just below RowsBottom, so moving either limit means moving
    /// its neighbour too.
    /// </summary>
    public const float RowsTop = 142, RowsBottom = 584, MostRowHeight = 47, LabelWidth = 330, SlotWidth = 196, SlotGap = 8;
    public static readonly string[] SlotHeadings = ["Key", "Other key", "Pad", "Other pad"];

    public static void Build(Scene scene)
    {
        MenuFarm.Build(scene, new Vector3(-8, 0, -14), 20);
        MenuFarm.Fence(new Vector3(-26, 0, 4), new Vector3(26, 0, 4));
        MenuFarm.MainCamera(new Vector3(0, 2.4f, 12), new Vector3(0, 2.4f, 0));
        GameContent.ClickSoundObject();

        var page = new GameObject("Controls Page").AddComponent<BindingsPage>();
        var ui = FrontendLook.Canvas("Controls UI").Transform;
        // The frame is 16 units larger than the panel each way, and the panel is inset by 8 on
        // each side, which leaves a gold border and a panel of exactly PanelSize.
        var frame = FrontendLook.Place(new GameObject("Frame", ui).AddComponent<UiPanel>(), new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize + new Vector2(16, 16));
        frame.Texture = FrontendLook.Face(frame.Size);
        frame.Color = FrontendLook.Gold;
        var panel = new GameObject("Panel", frame.Transform).AddComponent<UiPanel>();
        panel.Stretch(8);
        panel.Texture = FrontendLook.Face(PanelSize);
        panel.Color = FrontendLook.Panel;
        var p = panel.Transform;

        var heading = FrontendLook.Label("Heading", p, "Controls", new Vector2(0, 0), new Vector2(40, 16), new Vector2(400, 80), 60, FrontendLook.Gold, TextAlign.MiddleLeft, 4);
        heading.Pivot = Vector2.Zero;
        page.drivingButton = FrontendLook.Button("Driving Tab", p, "Driving", new Vector2(1, 0), new Vector2(-250, 24), new Vector2(200, 64), fontSize: 34);
        page.drivingButton.Bind(page, nameof(BindingsPage.DrivingTab));
        page.menusButton = FrontendLook.Button("Menus Tab", p, "Menus", new Vector2(1, 0), new Vector2(-30, 24), new Vector2(200, 64), fontSize: 34);
        page.menusButton.Bind(page, nameof(BindingsPage.MenusTab));
        foreach (var tab in (ReadOnlySpan<UiButton>)[page.drivingButton, page.menusButton])
        {
            // The open tab is the one that cannot be pressed: it shows in gold, the other in green.
            tab.DisabledColor = FrontendLook.Gold;
            (tab.Color, tab.HighlightColor, tab.PressedColor) = (FrontendLook.GreenTone.Face, FrontendLook.GreenTone.Highlight, FrontendLook.GreenTone.Pressed);
            tab.TextColor = FrontendLook.Ink;
        }

        // The headings are counted by SlotHeadings but the buttons below by InputAction.SlotCount,
        // so the two must agree for each column to have its title.
        for (int i = 0; i < SlotHeadings.Length; i++)
            FrontendLook.Label("Heading " + SlotHeadings[i], p, SlotHeadings[i], new Vector2(0, 0), new Vector2(SlotX(i), 100), new Vector2(SlotWidth, 36), 26, FrontendLook.GoldLight, TextAlign.MiddleCenter, 2)
                .Pivot = new Vector2(0.5f, 0);

        var bindings = Runtime.Current.Input.Bindings;
        // The longer tab's rows fill the room between the headings and the status line.
        int most = Math.Max(Rows(bindings, ActionGroup.Driving), Rows(bindings, ActionGroup.Menus));
        // Both tabs use one row height, so rows don't change size between them. The room is 442
        // units: nine rows keep the full 47, while 13 shrink to 34. The floor of 1 keeps the
        // divisor above zero when no action can be remapped.
        float rowHeight = MathF.Min(MostRowHeight, (RowsBottom - RowsTop) / Math.Max(1, most));
        // Driving must be built first, because its rows then lead page.rows and supply the default
        // focus below. Both groups occupy the same area of the panel, and neither is hidden here.
        page.drivingTab = Tab("Driving Rows", p, page, bindings, ActionGroup.Driving, rowHeight);
        page.menusTab = Tab("Menus Rows", p, page, bindings, ActionGroup.Menus, rowHeight);

        page.status = FrontendLook.Label("Status", p, "", new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(1140, 40), 26, FrontendLook.Cream);
        page.status.Pivot = new Vector2(0.5f, 1);
        FrontendLook.Label("Fixed", p, "Escape always pauses and goes back; F11 and Alt+Enter switch full screen.", new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(1140, 30), 20, FrontendLook.Cream)
            .Pivot = new Vector2(0.5f, 1);

        var defaults = FrontendLook.Button("Defaults", p, "Defaults", new Vector2(0.5f, 1), new Vector2(-150, -16), new Vector2(260, 68), FrontendLook.Tone.Gold, 36);
        defaults.Bind(page, nameof(BindingsPage.Defaults));
        var back = FrontendLook.Button("Back", p, "Back", new Vector2(0.5f, 1), new Vector2(150, -16), new Vector2(260, 68), FrontendLook.Tone.Green, 36);
        back.Bind(page, nameof(BindingsPage.Back));

        var screen = page.GameObject.AddComponent<FocusScope>();
        // This is the first key slot of the first driving action. It throws if no row was made, so
        // the binding table must hold at least one remappable action.
        screen.DefaultButton = page.rows[0].Slots[0];
        screen.BackTo(back);
    }

    /// <summary>The x of a place's middle, from the panel's left.</summary>
    static float SlotX(int slot) => 40 + LabelWidth + SlotGap + slot * (SlotWidth + SlotGap) + SlotWidth / 2;

    /// <summary>
    /// This filter must match the one that skips actions in Tab, or the row height would be worked
    /// out for the wrong number of rows.
    /// </summary>
    static int Rows(BindingTable bindings, ActionGroup group) => bindings.Actions.Count(a => a.Group == group && a.Remappable);

    static GameObject Tab(string name, Transform panel, BindingsPage page, BindingTable bindings, ActionGroup group, float rowHeight)
    {
        var tab = new GameObject(name, panel);
        int row = 0;
        // The text shrinks with the rows: a height of 47 gives sizes 26 and 24, and a height of 34
        // gives 19 and 18.
        int font = (int)MathF.Round(MathF.Min(26, rowHeight * 0.56f)), slotFont = (int)MathF.Round(MathF.Min(24, rowHeight * 0.52f));
        foreach (var action in bindings.Actions)
        {
            if (action.Group != group || !action.Remappable) continue;
            float y = RowsTop + row * rowHeight;
            // A fixed control can't be changed on this page, so it is only named beside the
            // action's label.
            string text = action.Fixed.IsEmpty ? action.Label : $"{action.Label} (and {action.Fixed.Label})";
            var label = FrontendLook.Label(action.Id + " Label", tab.Transform, text, new Vector2(0, 0), new Vector2(40, y), new Vector2(LabelWidth, rowHeight - 6), font, Color.White, TextAlign.MiddleLeft, 2);
            label.Pivot = Vector2.Zero;
            var slots = new UiButton[InputAction.SlotCount];
            for (int i = 0; i < slots.Length; i++)
            {
                // The button starts without text. Its height is 7 less than the row's, which
                // leaves a gap between rows.
                var b = FrontendLook.Button($"{action.Id} {i + 1}", tab.Transform, "", new Vector2(0, 0), new Vector2(SlotX(i), y), new Vector2(SlotWidth, rowHeight - 7), fontSize: slotFont);
                b.Pivot = new Vector2(0.5f, 0);
                // Pad slots get a pale blue face to set them apart; key slots keep the button's
                // default colours.
                if (!InputAction.IsKeySlot(i)) (b.Color, b.HighlightColor, b.PressedColor) = (new Color(0.78f, 0.86f, 0.95f), Color.White, new Color(0.6f, 0.68f, 0.78f));
                // A for loop has one variable for all its turns, so the handler needs its own
                // copy. Without it, every button would pass the final value of i, which is past
                // the last slot.
                int slot = i;
                var a = action;
                b.Clicked += () => page.Listen(a, slot);
                slots[i] = b;
            }
            // The row keeps its buttons in slot order, so an index into Slots is the same number
            // that Listen receives.
            page.rows.Add(new BindingsPage.Row { Action = action, Label = label, Slots = slots });
            row++;
        }
        return tab;
    }
}
