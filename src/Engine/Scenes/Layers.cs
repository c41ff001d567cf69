namespace Engine;

/// <summary>
/// The object layers the whole game agrees on, named once: the engine's wheels and cameras read them, the
/// content puts its objects on them. Layers not named here are free for a scene's own use.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Vehicle bodies, their wheels and what they tow: wheel rays skip it, so a tractor's wheels never land on its trolley.</summary>
    public const int Vehicle = 8;
    /// <summary>The ground and the course's fixed pieces (road furniture, bridges, fences): what the follow camera keeps above.</summary>
    public const int Ground = 9;
    /// <summary>Ghost cars replaying a recorded run: they pass through vehicles (the world ignores Ghost against Vehicle).</summary>
    public const int Ghost = 12;
    /// <summary>
    /// What only the cameras keep in front of, a tree's crown or a banner over the road: nothing touches it and no
    /// trigger hears of it (the world ignores it against every layer from its first collider on), and no wheel
    /// stands on it; a ray sees it when its mask holds this layer.
    /// </summary>
    public const int CameraBlock = 13;

    /// <summary>What a wheel's ray may land on: everything but vehicles.</summary>
    public const int WheelRayMask = ~(1 << Vehicle);

    /// <summary>The bit of <paramref name="layer"/> in a layer mask.</summary>
    public static int Mask(int layer) => 1 << layer;
}
