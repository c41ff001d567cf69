namespace Engine;

/// <summary>Game code's view of the program around it.</summary>
public static class Application
{
    public static bool OpenAddress(string address) => Runtime.Current.Platform.OpenAddress(address);
    public static void Quit() => Runtime.Current.RequestQuit();
}
