namespace Game;

/// <summary>
/// The lever on the driving screen that a swipe moves (<see cref="swipe1"/> on the same object): right into
/// park, left out of it; up into the low range, down back to the high range. It holds the player's vehicle
/// with the parking brake while parked and caps its speed in the low range, and shows where the lever stands.
/// The gate has three places: high range in the corner, low range above it, park to its right.
/// </summary>
public class GearLever : Component
{
    /// <summary>Share of the top speed in the low range.</summary>
    public const float LowRange = VehicleController.LowRangeShare;
    /// <summary>How fast the knob slides to its place, per second.</summary>
    public const float KnobRate = 14f;

    public VehicleController? Vehicle;
    /// <summary>The knob that slides between the three places.</summary>
    public UiElement? Knob;
    public Vector2 HighPlace, LowPlace, ParkPlace;
    /// <summary>Labels lit where the lever stands.</summary>
    public UiText? HighLabel, LowLabel, ParkLabel;
    public Color Lit = new(1f, 0.86f, 0.35f);
    public Color Unlit = new(0.85f, 0.85f, 0.8f, 0.55f);

    public enum Place { High, Low, Park }

    /// <summary>Where the flags put the lever: park wins, then the range.</summary>
    public static Place Current => swipe1.park ? Place.Park : swipe1.swipegear ? Place.High : Place.Low;

    /// <summary>
    /// Puts the lever straight into <paramref name="place"/>, as a key or pad button does, and forgets the last
    /// swipe, which would otherwise go on counting and pull it back.
    /// </summary>
    public void MoveTo(Place place)
    {
        swipe1.park = place == Place.Park;
        swipe1.swipegear = place != Place.Low;
        if (GetComponent<swipe1>() is { } swipe)
        {
            swipe.pos2 = swipe.pos1;
            swipe.isright = place == Place.Park;
            swipe.isup = place == Place.Low;
            swipe.isdown = place != Place.Low;
        }
    }

    public override void Update()
    {
        var place = Current;
        if (Alive(Vehicle))
        {
            Vehicle!.ParkingBrake = place == Place.Park;
            Vehicle.SpeedRange = swipe1.swipegear ? 1f : LowRange;
        }
        if (Knob is not null)
        {
            var want = place switch { Place.Park => ParkPlace, Place.Low => LowPlace, _ => HighPlace };
            // Real time: the lever answers while the game is paused too.
            Knob.Position = Vector2.Lerp(Knob.Position, want, MathUtil.Clamp01(Time.UnscaledDeltaTime * KnobRate));
        }
        Light(HighLabel, place == Place.High);
        Light(LowLabel, place == Place.Low);
        Light(ParkLabel, place == Place.Park);
    }

    void Light(UiText? label, bool on)
    {
        if (label is not null) label.Color = on ? Lit : Unlit;
    }
}
