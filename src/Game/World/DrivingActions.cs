namespace Game;

/// <summary>
/// The driving controls that are buttons on the screen, on the keys and the pad as bound: change view (the VIEW
/// button's press), the lever's slow range and park (each press switches it on, the next one back to full speed).
/// Only while driving: not under a screen of buttons, not paused.
/// </summary>
public sealed class DrivingActions : Component
{
    public UiButton? viewButton;
    public GearLever? lever;

    /// <summary>No screen takes the keys and the game runs.</summary>
    public static bool Driving => Runtime.Current.Gui.Focus.Scope is null && Time.TimeScale > 0;

    public override void Update()
    {
        if (!Driving) return;
        if (Input.GetActionDown(InputActions.View)) viewButton?.Click();
        if (lever is null) return;
        if (Input.GetActionDown(InputActions.SlowRange))
            lever.MoveTo(GearLever.Current == GearLever.Place.Low ? GearLever.Place.High : GearLever.Place.Low);
        if (Input.GetActionDown(InputActions.Park))
            lever.MoveTo(GearLever.Current == GearLever.Place.Park ? GearLever.Place.High : GearLever.Place.Park);
        // An autopilot at the wheel works the slow range as the key does, when it asks for the other place.
        if (lever.Vehicle is { Autopilot: { IsActiveAndEnabled: true } pilot } && GearLever.Current != GearLever.Place.Park
            && pilot.WantsLowRange != (GearLever.Current == GearLever.Place.Low))
            lever.MoveTo(pilot.WantsLowRange ? GearLever.Place.Low : GearLever.Place.High);
    }
}
