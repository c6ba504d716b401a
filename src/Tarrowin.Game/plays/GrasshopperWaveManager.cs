namespace BrenvoGames;

/// <summary>Stand-in for the map's grasshopper waves.</summary>
public sealed class GrasshopperWaveManager
{
    public bool IsPlayingGrasshopper;

    /// <summary>The current defence sprays insecticide rather than using a net.</summary>
    public bool HaveInsecticide;

    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void OnSwichScene() { }
}
