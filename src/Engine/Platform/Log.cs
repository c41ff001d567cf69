namespace Engine;

/// <summary>Game code's debug log.</summary>
public static class Log
{
    public static void Write(string line) => Runtime.Current.Log.Write(line);
}
