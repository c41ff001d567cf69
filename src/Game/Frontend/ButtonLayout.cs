namespace Game;

/// <summary>
/// The menu pages' button-layout arithmetic: a button's ratio (<see cref="xval"/> = width / height), its width
/// scaled from the page to the screen (<see cref="xdashval"/>), how many fit across (<see cref="ydashval"/>) and
/// the product (<see cref="zval"/>). Nothing on a desktop page lays out by it yet; it is written here once.
/// </summary>
public readonly record struct ButtonLayout(float xval, float xdashval, float ydashval, float zval)
{
    public static ButtonLayout buttoncalculations(float buttonwidth, float buttonheight, float pageres, float minscreen)
    {
        float xval = buttonwidth / buttonheight;
        float xdashval = buttonwidth * minscreen / pageres;
        float ydashval = minscreen / xdashval;
        return new ButtonLayout(xval, xdashval, ydashval, xval * ydashval);
    }
}
