namespace BrenvoGames;

/// <summary>Stand-in for the map's grasshopper waves.</summary>
public sealed class GrasshopperWaveManager
{
    public bool IsPlayingGrasshopper;

    public void Update(float elapseSeconds, float realElapseSeconds) { }
    public void OnSwichScene() { }
}
