namespace Game;

/// <summary>Marks the game's assembly; the game's components live in the folders of their subsystems.</summary>
public static class GameAssembly
{
}
