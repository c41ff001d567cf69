namespace Game;

/// <summary>A button that stands for one level, so the level selection can tell which level the focus is on.</summary>
public interface ILevelButton
{
    int Level { get; }
}
