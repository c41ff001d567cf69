namespace Game;

/// <summary>Holds the panel of on-screen driving controls, so the level controller can hide and show it.</summary>
public class ControlaActivate : Component
{
    /// <summary>The component of the scene that started last.</summary>
    public static ControlaActivate? instance;
    public GameObject? ingameControls;

    public override void Start() => instance = this;
}
