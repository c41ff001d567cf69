namespace Game;

/// <summary>
/// The view button (and the view action, which presses it): each press steps the level's camera to the
/// next view (<see cref="VehicleProperties.RequestToChangeView"/>) and after the last back to the first. In a
/// level that starts in the driver's seat the seat is one of the views, so the trolley can be seen from behind
/// and the seat found again.
/// </summary>
public class ViewCycle : Component
{
    /// <summary>How many views the button steps through behind the tractor.</summary>
    public int Views = 3;
    /// <summary>The view shown: 0 to <see cref="Views"/> - 1 behind the tractor, <see cref="Views"/> the driver's seat.</summary>
    public int current;

    UiButton? button;
    Action? onClick;
    bool seat;

    public override void Awake()
    {
        button = GetComponent<UiButton>();
        if (button is null) return;
        onClick ??= Advance;
        button.Clicked += onClick;
    }

    public override void Start()
    {
        seat = GameHandler.Instance is { cameraIndex: DriverView.DriverCameraIndex };
        current = seat ? Views : 0;
    }

    public override void OnDestroy()
    {
        if (button is not null && onClick is not null) button.Clicked -= onClick;
    }

    /// <summary>The next view.</summary>
    public void Advance()
    {
        var props = VehicleProperties.Instance;
        var handler = GameHandler.Instance;
        if (props is null || Views < 1) return;
        current = (current + 1) % (Views + (seat ? 1 : 0));
        if (seat && current == Views)
        {
            if (handler is not null) handler.cameraIndex = DriverView.DriverCameraIndex;
            return;
        }
        if (handler is { cameraIndex: DriverView.DriverCameraIndex }) handler.cameraIndex = 0;
        props.RequestToChangeView(current);
    }
}
