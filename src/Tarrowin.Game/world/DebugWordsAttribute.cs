namespace BrenvoGames;

/// <summary>
/// Marks a class whose code runs only for the developers' words and panel (script "debug" words,
/// the developers' panel): it may store what no press of the player can, such as cash given or
/// maps opened at once. The rule between the world and the screens does not hold such a class to
/// the player's steps. On a public method of the world it marks a debug step that stores (the
/// wallet given to, maps opened), which only marked code of the screens may call.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, Inherited = false)]
public sealed class DebugWordsAttribute : Attribute;
