namespace Game;

/// <summary>A click on its object mutes the game, a second one brings the sound back with a click; the saved setting stays.</summary>
public class mute : Component
{
    public static bool mute1;
    /// <summary>Pictures a scene may show; the code does not read them.</summary>
    public Texture2D? muteTex, unMuteTex;

    public override void OnMouseDown() => Toggle();

    /// <summary>The same as a click on the object, for a button.</summary>
    public void Toggle()
    {
        if (mute1)
        {
            mute1 = false;
            AudioListener.Volume = 1;
            PointerPick.ClickSound();
        }
        else
        {
            mute1 = true;
            AudioListener.Volume = 0;
        }
    }
}
