namespace BrenvoGames;

/// <summary>The player's mining attributes.</summary>
public enum AttributeType
{
    /// <summary>Damage of one hit.</summary>
    Attr_Atk = 100,
    Attr_AtkSpeed = 101,
    /// <summary>Search range for stones.</summary>
    Attr_AtkRange = 102,
    /// <summary>Distance within which ore chunks on the ground fly to the player.</summary>
    Attr_AdsorbRange = 103,
}
