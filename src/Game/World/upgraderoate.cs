namespace Game;

/// <summary>Carries one figure, <see cref="increment"/>, that nothing reads.</summary>
public class upgraderoate : Component
{
    public float increment;
}
