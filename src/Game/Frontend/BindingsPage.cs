namespace Game;

/// <summary>
/// The controls page: every action of the binding table with its two keys and two pad controls, the driving
/// ones and the menus' on two tabs. Choosing a place (click, or Enter with the focus on it) waits for the new
/// key, or pad button, trigger or stick direction: that goes there, and when another action of the same tab had
/// it, the two swap and the page says so. Escape (or the pad's B in a key's place, or a click) stops the wait;
/// so does a wait of <see cref="ListenSeconds"/>. Defaults puts every control back. Each change is saved at once.
/// </summary>
public sealed class BindingsPage : Component
{
    public const float ListenSeconds = 8f, NoticeSeconds = 4f;
    public const string DefaultsText = "Every control is back to its default.";

    /// <summary>One action's row: its label and its four places.</summary>
    public sealed class Row
    {
        public required InputAction Action { get; init; }
        public required UiText Label { get; init; }
        public required UiButton[] Slots { get; init; }
    }

    public readonly List<Row> rows = new();
    /// <summary>The rows' parents, one per tab, and the tab buttons.</summary>
    public GameObject? drivingTab, menusTab;
    public UiButton? drivingButton, menusButton;
    /// <summary>What the page says: what it waits for, what a change did.</summary>
    public UiText? status;
    public Color labelColor = Color.White, markedColor = new(1f, 0.8f, 0.22f);

    Row? listening;
    int listenSlot = -1;
    float listenedFor, noticeUntil;
    int holdFrames;
    int shownVersion = -1;
    readonly HashSet<InputAction> marked = new();

    BindingTable Table => Runtime.Input.Bindings;

    /// <summary>The place waiting for a control, or null.</summary>
    public (InputAction Action, int Slot)? Listening => listening is null ? null : (listening.Action, listenSlot);

    public override void Start()
    {
        ShowTab(driving: true);
        Say("");
    }

    public void DrivingTab() => ShowTab(driving: true);
    public void MenusTab() => ShowTab(driving: false);

    void ShowTab(bool driving)
    {
        StopListening();
        drivingTab?.SetActive(driving);
        menusTab?.SetActive(!driving);
        // The open tab's button stays lit.
        if (drivingButton is not null) drivingButton.Interactable = !driving;
        if (menusButton is not null) menusButton.Interactable = driving;
    }

    /// <summary>The place <paramref name="slot"/> of <paramref name="action"/> was chosen: wait for its new control.</summary>
    public void Listen(InputAction action, int slot)
    {
        var row = rows.Find(r => r.Action == action);
        if (row is null || !action.Remappable) return;
        listening = row;
        listenSlot = slot;
        listenedFor = 0;
        Runtime.Gui.Focus.Hold = true;
        Say(InputAction.IsKeySlot(slot)
            ? $"Press the new key for {action.Label}. Escape keeps the old one."
            : $"Press the new pad button, trigger or stick direction for {action.Label}. Escape keeps the old one.", keep: true);
        Refresh();
    }

    public void Defaults()
    {
        StopListening();
        Table.RestoreDefaults();
        marked.Clear();
        Say(DefaultsText);
        Log.Write("Controls: defaults");
    }

    public void Back() => SceneFlow.Direct(SceneNames.SettingsNew);

    public override void Update()
    {
        // The key that was just bound must not also move the focus in the frame it went down.
        if (holdFrames > 0 && --holdFrames == 0) Runtime.Gui.Focus.Hold = false;
        if (listening is not null) Wait();
        if (noticeUntil > 0 && Time.RealSinceStart > noticeUntil)
        {
            noticeUntil = 0;
            marked.Clear();
            Say("");
        }
        if (shownVersion != Table.Version) Refresh();
    }

    void Wait()
    {
        var input = Runtime.Input;
        listenedFor += Time.UnscaledDeltaTime;
        bool keySlot = InputAction.IsKeySlot(listenSlot);
        if (input.GetKeyDown("escape") || input.PointerWentDown || listenedFor > ListenSeconds || (keySlot && input.ControlWentDown(pad: true).Name == "pad b"))
        {
            StopListening();
            Say("");
            return;
        }
        var control = input.ControlWentDown(pad: !keySlot);
        if (control.IsEmpty) return;
        var row = listening!;
        int slot = listenSlot;
        StopListening();
        var result = Table.Rebind(row.Action, slot, control);
        marked.Clear();
        switch (result.Outcome)
        {
            case RebindOutcome.Rejected:
                Say($"{control.Label} cannot go there: {result.Reason}.");
                break;
            case RebindOutcome.Swapped:
                marked.Add(row.Action);
                marked.Add(result.Other!);
                Say(result.OtherGot.IsEmpty
                    ? $"{control.Label} was {result.Other!.Label}'s: it is {row.Action.Label}'s now."
                    : $"{control.Label} was {result.Other!.Label}'s: swapped, {result.Other.Label} has {result.OtherGot.Label} now.");
                break;
            default:
                marked.Add(row.Action);
                Say($"{row.Action.Label}: {control.Label}.");
                break;
        }
        Log.Write(result.Outcome == RebindOutcome.Rejected
            ? $"Controls: {row.Action.Id} {slot} refused {control.Name} ({result.Reason})"
            : $"Controls: {row.Action.Id} {slot} = {control.Name}" + (result.Outcome == RebindOutcome.Swapped ? $", swapped with {result.Other!.Id}" : ""));
        Refresh();
    }

    void StopListening()
    {
        if (listening is null) return;
        listening = null;
        listenSlot = -1;
        holdFrames = 2;
        Refresh();
    }

    void Say(string text, bool keep = false)
    {
        if (status is not null) status.Text = text;
        noticeUntil = text.Length == 0 || keep ? 0 : Time.RealSinceStart + NoticeSeconds;
    }

    /// <summary>Every place shows its control as the table holds it now.</summary>
    void Refresh()
    {
        shownVersion = Table.Version;
        foreach (var row in rows)
        {
            for (int i = 0; i < InputAction.SlotCount; i++)
            {
                bool waiting = row == listening && i == listenSlot;
                var c = row.Action[i];
                row.Slots[i].Text = waiting ? "Press..." : c.IsEmpty ? "-" : c.Label;
            }
            row.Label.Color = marked.Contains(row.Action) ? markedColor : labelColor;
        }
    }

    public override void OnDestroy()
    {
        if (listening is not null || holdFrames > 0) Runtime.Gui.Focus.Hold = false;
    }
}
