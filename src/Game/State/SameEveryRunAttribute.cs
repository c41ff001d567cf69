namespace Game;

/// <summary>
/// A class whose class-wide fields are facts of the build, not of a run: the reset between runs leaves them be,
/// because the content sets them once as it registers and a run cannot change them.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SameEveryRunAttribute : Attribute;
