namespace Game;

/// <summary>
/// The saved settings put into effect at every start, before the first scene is built, whatever scene the run
/// opens in: the sound switch and volume, the window's size, full screen and frame cap, the graphics quality; and
/// the game's answer to the player leaving the window.
/// </summary>
public static class StartSettings
{
    public static void Apply(Runtime runtime, StartOverrides commandLine = default)
    {
        SoundOnOffCanvas.ApplySaved();
        VolumeSlider.ApplySaved();
        WindowSettings.ApplySaved(commandLine);
        WindowSettings.RememberFullScreen(runtime.Display);
        GraphicsChoice.ApplySaved(runtime, commandLine.Quality);
        AwayPause.Install(runtime);
    }
}
