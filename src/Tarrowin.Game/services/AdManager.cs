using System.Globalization;
using BrenvoGames;
using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;

namespace BrenvoSdk;

/// <summary>
/// Stand-in for the host bridge on the first scene's bridge object: the version query answers
/// from the game's own version number, and the analytics calls of the game core only write a
/// debug line. The rewarded videos and the host seam come with the bridge itself.
/// </summary>
public sealed class AdManager : Behaviour
{
    public static AdManager? Instance { get; private set; }

    [FieldInfo("Test mode: no call reaches the host, every video succeeds, analytics are dropped.")]
    public bool NeedCloseAd = true;

    [FieldInfo("No ad-configuration request; rewarded videos are enabled at start.")]
    public bool NoServerBackend = true;

    [FieldInfo("The international edition (game id and configuration address).")]
    public bool IsInternational;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetForTests() => Instance = null;

    /// <summary>The host's version code; the game's own version number in test mode (and in this stand-in).</summary>
    public int GetGameVersion() => Global.Instance.Version;

    public void SendBuySkinEvent(int totalGold, int sceneId, int skinId, int way) =>
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"analytics BuySkin totalGold={totalGold} sceneId={sceneId} skinId={skinId} way={way}"));

    public void SendCashChangeEvent(int sceneId, int cash, int oreIngot, int num, int reason, int kind) =>
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"analytics CashChange sceneId={sceneId} cash={cash} oreIngot={oreIngot} num={num} reason={reason} kind={kind}"));
}
