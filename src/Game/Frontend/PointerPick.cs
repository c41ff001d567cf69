namespace Game;

/// <summary>
/// The tap on a 3D object that the selection screens and the menu panel share: in the frame the primary pointer
/// (mouse button or first touch) goes down, a ray from the main camera through the pointer.
/// </summary>
public static class PointerPick
{
    /// <summary>The ray through the pointer, and what it hit within <paramref name="maxDistance"/>. False when
    /// nothing was hit or the scene has no main camera (then <paramref name="ray"/> is zero).</summary>
    public static bool Cast(float maxDistance, out Ray ray, out RaycastHit hit)
    {
        hit = default;
        var camera = Camera.Main;
        if (camera is null)
        {
            ray = default;
            return false;
        }
        ray = camera.ScreenPointToRay(Input.PointerPosition);
        return Physics.Raycast(ray, maxDistance, out hit, hitTriggers: false);
    }

    public const string ClickSoundName = "ButtonclickSound";

    /// <summary>Plays the click sound: the object "ButtonclickSound" and its audio source, when the scene has them.</summary>
    public static void ClickSound()
    {
        var source = GameObject.Find(ClickSoundName)?.GetComponent<AudioSource>();
        if (source is not null && source.IsActiveAndEnabled) source.Play();
    }
}
