/*
 * Plays scripted key input into a headless host and checks what WindowHost.FullScreenKeyPressed
 * answers from the runtime's input. Each test row is a string cut at " | " into polls; the switch
 * turns a poll into calls on the host's input, and one step then runs a frame on them. The
 * question is asked once, after the last step.
 */
namespace Engine.Tests;

[Collection("Runtime")]
public sealed class FullScreenKeyTests
{
    // How a player's keys fall into a frame's event polls (a slow frame takes in more of them at once), and
    // whether the window switches full screen in the frame the last of them came.
    [Theory]
    [InlineData("f11", true)]
    [InlineData("f11 tap", true)]
    [InlineData("alt held, enter", true)]
    [InlineData("alt held, enter tap", true)]
    [InlineData("alt held | enter tap and alt let go", true)]
    [InlineData("right alt held | enter tap and alt let go", true)]
    [InlineData("alt tap and enter tap", true)]
    [InlineData("enter", false)]
    [InlineData("enter tap", false)]
    [InlineData("alt held | alt let go | enter tap", false)]
    [InlineData("alt held", false)]
    [InlineData("alt held | enter tap and alt let go | enter tap", false)]
    public void F11_or_alt_and_enter_switch_full_screen_however_a_slow_frame_takes_them_in(string keys, bool switches)
    {
        using var host = TestScenes.InScene(_ => { });
        host.Step();
        var input = host.Input;
        // The window reports Enter under both of its names.
        void Enter() { input.PressKey("return"); input.PressKey("enter"); }
        void EnterTap() { input.QuickKey("return"); input.QuickKey("enter"); }
        foreach (var poll in keys.Split(" | "))
        {
            // Only a poll that itself begins with "right alt" picks the right key; "alt let go"
            // therefore releases the left one.
            string alt = poll.StartsWith("right alt", StringComparison.Ordinal) ? "right alt" : "left alt";
            switch (poll)
            {
                case "f11": input.PressKey("f11"); break;
                case "f11 tap": input.QuickKey("f11"); break;
                case "alt held, enter": input.HoldKey(alt); Enter(); break;
                case "alt held, enter tap": input.HoldKey(alt); EnterTap(); break;
                case "alt held" or "right alt held": input.HoldKey(alt); break;
                // The poll's text does not say which alt an earlier poll held, so both are
                // released.
                case "enter tap and alt let go": EnterTap(); input.ReleaseKey("left alt"); input.ReleaseKey("right alt"); break;
                case "alt tap and enter tap": input.QuickKey(alt); EnterTap(); break;
                case "alt let go": input.ReleaseKey(alt); break;
                case "enter": Enter(); break;
                case "enter tap": EnterTap(); break;
                // A misspelt poll fails its row here; otherwise a row expecting false could pass
                // without any input.
                default: throw new ArgumentException(poll);
            }
            host.Step();
        }
        // Earlier frames go unchecked: in "alt held | enter tap and alt let go | enter tap" only
        // the third counts, hence false.
        Assert.Equal(switches, WindowHost.FullScreenKeyPressed(host.Runtime.Input));
    }
}
