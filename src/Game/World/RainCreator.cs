namespace Game;

/// <summary>
/// Makes it rain: at start, loads the rain template from the template folder's "Rain" subfolder and puts one
/// copy of it at the world's origin for the rest of the scene. Without the template the level runs dry.
/// </summary>
public class RainCreator : Component
{
    public const string TemplateFolder = "Templates";
    public const string EffectName = "RainFall";
    /// <summary>Where the rain template lives: "Templates/Rain/RainFall".</summary>
    public const string RainPath = TemplateFolder + "/Rain/" + EffectName;

    /// <summary>The rain template once loaded; null when it is missing.</summary>
    public Template? Rain;
    /// <summary>The level's camera; nothing reads it (the rain finds the camera itself).</summary>
    public GameObject? MyCamera;

    public override void Start()
    {
        Rain = Template.Load(RainPath);
        if (Rain is null)
        {
            Log.Write($"RainCreator on '{Name}': there is no rain template at \"{RainPath}\"; the level stays dry.");
            return;
        }
        Rain.Instantiate(Vector3.Zero, Quaternion.Identity);
    }
}
