using Tarrowin.Engine.Diagnostics;

namespace BrenvoGames;

/// <summary>Stand-in for the screen helpers; a tip is written to the log until the tip screen exists.</summary>
public static class UIFunc
{
    public static void ShowSpecialTip(string text) => Log.Info($"tip: {text}");
}
