using System.Globalization;
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Hosting;
using Tarrowin.Engine.Scene;

namespace Tarrowin.Desktop.Host;

/// <summary>
/// Script commands of the substitute host: "ad request [PLACEMENT]" asks for a rewarded video
/// as a feature of the game would (the placement is an ADType name or number, None by default)
/// and logs the words its requester hears.
/// </summary>
public static class HostScriptCommands
{
    public static void Register() => ScriptPlayer.RegisterCommand("ad", Run);

    private static void Run(World world, string[] words)
    {
        if (words.Length is < 1 or > 2 || words[0] != "request")
            throw new FormatException("ad takes: request [PLACEMENT]");
        var placement = ADType.None;
        if (words.Length == 2 && !Enum.TryParse(words[1], ignoreCase: true, out placement))
            throw new FormatException($"'{words[1]}' is not a rewarded-video placement");
        var bridge = AdManager.Instance;
        if (bridge == null || !bridge.IsAlive()) throw new InvalidOperationException("there is no host bridge in this run");
        string sceneId = Global.Instance.CurrentSceneId.ToString(CultureInfo.InvariantCulture);
        bridge.ShowRewardedAd(sceneId, placement, result => Log.Info($"scripted rewarded video ({placement}): {result}"));
    }
}
