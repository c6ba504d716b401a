using BrenvoSdk;

namespace BrenvoGames;

/// <summary>Forgets every single instance of the game core, so a test starts a new run in the same process.</summary>
internal static class GameCoreReset
{
    public static void ForTests()
    {
        GameEntry.ResetForTests();
        Global.ResetForTests();
        CurrencyModule.ResetForTests();
        TimerManager.ResetForTests();
        SimplePool.ResetForTests();
        Singleton<BuildingModule>.ResetInstance();
        Singleton<NpcModule>.ResetInstance();
        Singleton<SoundVolumeModule>.ResetInstance();
        RevenuePlusModule.ResetForTests();
        LanguageTool.ResetForTests();
        Game.ResetForTests();
        AdManager.ResetForTests();
        AdBackendManager.ResetForTests();
        VibrateManager.ResetForTests();
        LoadImageTool.ResetForTests();
        EntityHelper.ResetForTests();
        Player.Joystick = null;
        PlayerFigures.ResetForTests();
        Singleton<EmotionModule>.ResetInstance();
        Singleton<FlyManager>.ResetInstance();
        Singleton<HUDManager>.ResetInstance();
        Singleton<MountainSystem>.ResetInstance();
        Singleton<SpawnerManager>.ResetInstance();
    }
}
