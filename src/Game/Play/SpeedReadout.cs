namespace Game;

/// <summary>A label with a vehicle's speed in whole km/h, written again only when the figure changes.</summary>
public sealed class SpeedReadout : Component
{
    public VehicleController? vehicle;
    public UiText? label;
    int shown = -1;

    public override void Update()
    {
        if (label is null) return;
        int kmh = vehicle is null || vehicle.IsDestroyed ? 0 : (int)MathF.Round(MathF.Abs(vehicle.Speed) * 3.6f);
        if (kmh == shown) return;
        shown = kmh;
        label.Text = kmh.ToString(System.Globalization.CultureInfo.InvariantCulture) + " km/h";
    }
}
