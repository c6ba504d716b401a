namespace BrenvoGames;

/// <summary>
/// Writes a map record and the wallet in one save of the settings store (one file replaced
/// at once), so that what the wallet lost to a pay spot and what the spot received are never
/// on disk from two different moments.
/// </summary>
internal static class ProgressSave
{
    public static void Write(string recordKey, string recordText) =>
        Global.Instance.SaveTogether(StoredValue.Text(recordKey, recordText));

    /// <summary>The hook the wallet's saves call: the running game's record while it holds unsaved changes.</summary>
    public static (string Key, string Text)? CurrentRecordIfUnsaved()
    {
        var game = ProcedureMain.Current?.GetGame();
        if (game == null || game.IsStop || game.GetScene() == null) return null;
        var record = game.CurrentLockingData;
        if (record == null || !record.HasUnsavedChanges) return null;
        var text = (LockingData.Key(record.stageID), record.ToJson());
        record.MarkSaved();
        return text;
    }
}
