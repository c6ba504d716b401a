namespace BrenvoGames;

/// <summary>What a kitchen makes: simple dishes, drinks, portions cut from a big good, or one dish mixed from every good.</summary>
public enum CookType
{
    Cook = 0,
    Drink = 1,
    Cut = 2,
    Factory = 3,
}

/// <summary>The steps of a kitchen's cooking cycle.</summary>
public enum CookState
{
    CS_COOK_NONE = 0,
    CS_START_COOK = 1,
    CS_COOKING = 2,
    CS_FINISH_COOK = 3,
}
