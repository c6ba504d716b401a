namespace BrenvoGames;

/// <summary>
/// The debug vibration panel's test record: while installed in
/// <see cref="VibrateManager.VibrationBase"/> it is played in place of the table row with its
/// <see cref="Id"/>. The columns mean what they mean in the vibration table.
/// </summary>
public sealed class VibreaTestClass
{
    /// <summary>The row it replaces; -1 matches none.</summary>
    public int Id = -1;
    public int VibrationType;
    public float VibrationIntensity;
    public float VibrationPerception;
    public float VibrationTime;
    public int Encapsulated;
}
