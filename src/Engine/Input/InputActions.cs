/*
 * Fills a binding table with the standard actions and the controls each one starts with. The
 * string constants are the ids: the table is filled under them, and input queries look an action
 * up by the same text. Definitions come in three groups, and a control may recur across groups but
 * not within one.
 */
namespace Engine;

/// <summary>
/// The actions every runtime knows, by id, with their default controls. Driving and the menus are separate
/// groups: the arrows steer while driving and move the focus on a screen of buttons.
/// </summary>
public static class InputActions
{
    public const string SteerLeft = "SteerLeft", SteerRight = "SteerRight", Accelerate = "Accelerate", BrakeReverse = "BrakeReverse", Brake = "Brake";
    public const string Reset = "Reset", Pause = "Pause", View = "View", SlowRange = "SlowRange", Park = "Park", Flip = "Flip";
    public const string MenuUp = "MenuUp", MenuDown = "MenuDown", MenuLeft = "MenuLeft", MenuRight = "MenuRight";
    public const string FocusNext = "FocusNext", FocusPrevious = "FocusPrevious", Confirm = "Confirm", Back = "Back";
    public const string FullScreen = "FullScreen";

    /// <summary>
    /// Slots go by position: two keys, then two pad controls, with null for an empty one. Reset
    /// therefore needs its null at index 1, or "pad x" would land in a key slot.
    /// </summary>
    internal static void DefineStandard(BindingTable t)
    {
        var d = ActionGroup.Driving;
        t.Define(SteerLeft, "Steer left", d, ["left", "a", "stick left", "pad left"]);
        t.Define(SteerRight, "Steer right", d, ["right", "d", "stick right", "pad right"]);
        // The strongest control wins rather than the sum: trigger at 0.3 with stick at 0.6 reads
        // 0.6.
        t.Define(Accelerate, "Drive", d, ["up", "w", ControlNames.RightTrigger, "stick up"]);
        t.Define(BrakeReverse, "Brake, then reverse", d, ["down", "s", ControlNames.LeftTrigger, "stick down"]);
        t.Define(Brake, "Brake", d, ["space", null, null, null]);
        t.Define(Reset, "Back on the start line", d, ["r", null, "pad x", null]);
        t.Define(Pause, "Pause", d, [null, null, "pad start", null], fixedControl: "escape");
        t.Define(View, "Change view", d, ["v", null, "pad y", null]);
        t.Define(SlowRange, "Slow range on / off", d, ["l", null, "pad lb", null]);
        t.Define(Park, "Park on / off", d, ["p", null, "pad rb", null]);
        t.Define(Flip, "Flip back on the wheels", d, ["f", null, "pad select", null]);

        var m = ActionGroup.Menus;
        t.Define(MenuUp, "Up", m, ["up", "w", "pad up", "stick up"]);
        t.Define(MenuDown, "Down", m, ["down", "s", "pad down", "stick down"]);
        t.Define(MenuLeft, "Left", m, ["left", "a", "pad left", "stick left"]);
        t.Define(MenuRight, "Right", m, ["right", "d", "pad right", "stick right"]);
        t.Define(FocusNext, "Next", m, ["tab", null, "pad rb", null]);
        // With Shift held, Tab reads 0 for FocusNext and 1 here, so focus moves one way only.
        t.Define(FocusPrevious, "Previous", m, ["shift+tab", null, "pad lb", null]);
        t.Define(Confirm, "Choose", m, ["return", "space", "pad a", null]);
        t.Define(Back, "Back", m, ["backspace", null, "pad b", null], fixedControl: "escape");

        // With no slots filled, the fixed chord alone triggers this.
        t.Define(FullScreen, "Full screen", ActionGroup.Window, [null, null, null, null], fixedControl: "alt+return", remappable: false);
    }
}
