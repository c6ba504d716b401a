namespace BrenvoGames;

/// <summary>
/// Stand-in for the player and thief states the main screen asks about, until the characters
/// carry them: each answers "not busy" and each action does nothing. Members of the characters
/// themselves take precedence over these as soon as they exist.
/// </summary>
public static class PlayerStandIns
{
    extension(Player player)
    {
        public bool InTrade => false;
        public bool IsSpecialState() => false;
        public bool IsDeinsectization() => false;
        public void BreakOffWork() { }
        public void StopMove() { }
        public void EnterMountainArea() { if (GameEntry.Event is { } e) EventExtension.Fire(e, CustomEventType.EnterMountainArea, player, []); }
        public void LeaveMountainArea() { if (GameEntry.Event is { } e) EventExtension.Fire(e, CustomEventType.LeaveMountainArea, player, []); }
        public void ChangeWeapon(int weaponId) { }
        public void AddBuff(int id, bool isAd) { }
        public void PlayAction(string action, bool focus, float speed) { }
        public void SetPosition(System.Numerics.Vector3 position) { if (player.GetRoot() is { } root) root.Position = position; }
    }

    extension(Thielf thief)
    {
        public bool IsStealing => false;
    }
}
