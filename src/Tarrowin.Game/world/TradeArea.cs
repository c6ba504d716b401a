using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the pooled pay spot. The template "TradeArea" carries it beside its trigger volume;
/// its parts ("TipsCanvas", "TipsCanvas/Bg/ProgressImage", the row templates under
/// "TipsCanvas/Bg/CurrencyContent" ...) are found by path, so the template sets no field.
/// Paying, the video and free rows and the success action come with the world subsystem.
/// </summary>
public class TradeArea : Behaviour
{
}
