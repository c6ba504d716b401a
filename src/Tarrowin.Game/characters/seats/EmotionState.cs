/*
 * Numbers the emotions from zero, leaving -1 for no emotion.
 */
namespace BrenvoGames;

public enum EmotionState
{
    ES_NONE = -1,
    ES_HAPPY = 0,
    ES_ANGRY = 1,
    ES_BORING = 2,
    ES_DELICIOUS = 3,
}
