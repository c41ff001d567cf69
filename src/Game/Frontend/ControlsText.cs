namespace Game;

/// <summary>
/// The controls as bound, in words for a player: the help panel's columns and the README's table of controls
/// are both written from this, so they show the keys the binding table holds.
/// </summary>
public static class ControlsText
{
    /// <summary>One thing the player does, with its keys and its pad controls ("" where none is bound).</summary>
    public readonly record struct Line(string What, string Keys, string Pad);

    public const string FullScreenKeys = "F11 / Alt+Enter";

    /// <summary>The driving controls, in the order a new player needs them; <paramref name="level"/> leaves out the checkpoint courses' own.</summary>
    public static IReadOnlyList<Line> Driving(BindingTable t, bool level = false) => level ? [.. Everywhere(t).Where(l => l.What != FlipLine)] : Everywhere(t);

    const string FlipLine = "Set an upturned car or bike back on its wheels";

    static IReadOnlyList<Line> Everywhere(BindingTable t) =>
    [
        new("Steer", Pair(t[InputActions.SteerLeft], t[InputActions.SteerRight], pad: false), Pair(t[InputActions.SteerLeft], t[InputActions.SteerRight], pad: true)),
        Of(t[InputActions.Accelerate], "Drive"),
        Of(t[InputActions.BrakeReverse], "Brake, then reverse"),
        Of(t[InputActions.Brake], "Brake"),
        Of(t[InputActions.Reset], "Back on the start line"),
        Of(t[InputActions.Pause], "Pause"),
        Of(t[InputActions.View], "Change view"),
        Of(t[InputActions.SlowRange], "Slow range on / off"),
        Of(t[InputActions.Park], "Park on / off"),
        Of(t[InputActions.Flip], FlipLine),
        new("Full screen", FullScreenKeys, ""),
    ];

    /// <summary>The menus' controls.</summary>
    public static IReadOnlyList<Line> Menus(BindingTable t)
    {
        InputAction[] four = [t[InputActions.MenuUp], t[InputActions.MenuDown], t[InputActions.MenuLeft], t[InputActions.MenuRight]];
        return
        [
            new("Move the focus", Directions(four, pad: false), Directions(four, pad: true)),
            new("Next / previous", Pair(t[InputActions.FocusNext], t[InputActions.FocusPrevious], pad: false), Pair(t[InputActions.FocusNext], t[InputActions.FocusPrevious], pad: true)),
            Of(t[InputActions.Confirm], "Choose"),
            Of(t[InputActions.Back], "Back"),
        ];
    }

    static Line Of(InputAction a, string what) => new(what, a.Describe(pad: false), a.Describe(pad: true));

    /// <summary>Two actions that go together, slot by slot: "Left / Right, A / D"; the pad's stick and d-pad by name.</summary>
    static string Pair(InputAction a, InputAction b, bool pad)
    {
        var parts = new List<string>(2);
        int from = pad ? InputAction.KeySlotCount : 0;
        for (int i = from; i < from + InputAction.KeySlotCount; i++)
        {
            Control x = a[i], y = b[i];
            if (x.IsEmpty && y.IsEmpty) continue;
            if (x.Name == "stick left" && y.Name == "stick right") parts.Add("Left stick");
            else if (x.Name == "pad left" && y.Name == "pad right") parts.Add("D-pad");
            else if (x.IsEmpty || y.IsEmpty) parts.Add(x.IsEmpty ? y.Label : x.Label);
            else parts.Add(x.Label + " / " + y.Label);
        }
        return string.Join(", ", parts);
    }

    /// <summary>Up, down, left and right slot by slot: "Arrows, WASD", "D-pad, Left stick", or each key named.</summary>
    static string Directions(InputAction[] four, bool pad)
    {
        var parts = new List<string>(2);
        int from = pad ? InputAction.KeySlotCount : 0;
        for (int i = from; i < from + InputAction.KeySlotCount; i++)
        {
            string names = string.Join(",", four.Select(a => a[i].Name));
            if (names == "up,down,left,right") parts.Add("Arrows");
            else if (names == "w,s,a,d") parts.Add("WASD");
            else if (names == "pad up,pad down,pad left,pad right") parts.Add("D-pad");
            else if (names == "stick up,stick down,stick left,stick right") parts.Add("Left stick");
            else
            {
                var each = four.Where(a => !a[i].IsEmpty).Select(a => a[i].Label).ToArray();
                if (each.Length > 0) parts.Add(string.Join(" / ", each));
            }
        }
        return string.Join(", ", parts);
    }

    /// <summary>The help panel's lines of one column: "Steer: Left / Right, A / D", leaving out what has nothing bound.</summary>
    public static string Column(IReadOnlyList<Line> lines, bool pad)
    {
        var text = new System.Text.StringBuilder();
        foreach (var line in lines)
        {
            string controls = pad ? line.Pad : line.Keys;
            if (controls.Length == 0) continue;
            if (text.Length > 0) text.Append('\n');
            text.Append(line.What).Append(": ").Append(controls);
        }
        return text.ToString();
    }
}
