namespace BrenvoGames;

/// <summary>
/// Marks a class whose code runs only for the developers' words and panel (script "debug" words,
/// the developers' panel): it may store what no press of the player can, such as cash given or
/// maps opened at once. The rule between the world and the screens does not hold such a class to
/// the player's steps; nothing else reads the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DebugWordsAttribute : Attribute;
