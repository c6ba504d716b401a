using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>The layers the game's code names, by number.</summary>
public static class LayerTools
{
    public static readonly int Player = Layers.NameToLayer("Player");
    public static readonly int UI = Layers.NameToLayer("UI");
    public static readonly int NPC = Layers.NameToLayer("NPC");
    public static readonly int Stone = Layers.NameToLayer("SimpleStone");
}

/// <summary>The masks of the layers of <see cref="LayerTools"/>.</summary>
public static class C_LayerMask
{
    public static readonly int Player = 1 << (LayerTools.Player & 31);
    public static readonly int UI = 1 << (LayerTools.UI & 31);
    public static readonly int NPC = 1 << (LayerTools.NPC & 31);
    public static readonly int Stone = 1 << (LayerTools.Stone & 31);
}
