/*
 * Marks whether a seat is eating, which pauses EmotionModule's mood rolls.
 */
namespace BrenvoGames;

public enum EatState
{
    ES_NONE = 0,
    ES_EAT = 1,
}
