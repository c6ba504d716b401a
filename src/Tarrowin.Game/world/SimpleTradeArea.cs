using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the video pad of the falling-cash piles and the cash machine. Its texts and
/// images are found by path under "TipsCanvas/Normal", so the template sets no field. Standing on
/// it, the rewarded video and the owner's action come with the world subsystem.
/// </summary>
public class SimpleTradeArea : Behaviour
{
}
