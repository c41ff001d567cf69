using Engine;
using Game;

namespace Content;

/// <summary>
/// The on-screen driving controls a player chose on the settings page: the two steering arrows with their
/// pedals (<see cref="TouchDrivePanel"/>), or the steering wheel with its pedals and reverse switch
/// (<see cref="multi"/>). Whichever is not chosen is not shown. They show while the mouse or a finger was used
/// last and fade while the keys or a pad drive, as the settings say (<see cref="OnScreenControls"/>).
/// </summary>
public static class TouchControls
{
    /// <summary>
    /// The chosen controls under <paramref name="parent"/> (a canvas; null for one of their own). The arrows' panel
    /// is <paramref name="pads"/> where the scene keeps one: with the wheel chosen it stays, switched off and hidden.
    /// </summary>
    public static ITouchDrive Make(Transform? parent, TouchDrivePanel? pads = null)
    {
        var made = Choose(parent, pads);
        // On the root of the screen's controls, so everything there (the lever and VIEW in a level) fades with them.
        var root = parent?.GameObject ?? ((Component)made).GameObject;
        if (root.GetComponent<OnScreenControls>() is null) root.AddComponent<OnScreenControls>();
        return made;
    }

    static ITouchDrive Choose(Transform? parent, TouchDrivePanel? pads)
    {
        if (!multi.Chosen)
        {
            if (pads is not null) return pads;
            var o = new GameObject("Drive Controls", parent);
            return o.AddComponent<TouchDrivePanel>();
        }
        if (pads is not null) pads.Enabled = false;
        return new GameObject("Steering Wheel", parent).AddComponent<multi>();
    }
}
