using Content;
using Engine;

namespace FarmTractor;

public static class Program
{
    public static int Main(string[] args)
    {
        using var host = new HeadlessHost(new HeadlessOptions { StrictExceptions = false }, GameContent.Register);
        host.LoadScene(GameContent.StartScene);
        host.Step(60);
        Console.WriteLine($"ran {host.Frames} frames in \"{host.SceneName}\"");
        return 0;
    }
}
