using Tarrowin.Framework.Events;

namespace BrenvoGames;

// The framework's own notices the game listens to (map, table and web-request loads), declared as
// the game's events are (GameNotice of GameEvent.cs). The framework raises them; the game only
// listens, so they have no raise. The framework's notices that nothing of the game hears (a map
// load's progress, its dependencies) have no entry.
public static partial class GameEvents
{
    /// <summary>A map file was loaded.</summary>
    public static readonly GameNotice<LoadSceneSuccessEventArgs> LoadSceneSuccess = new(LoadSceneSuccessEventArgs.EventId);

    /// <summary>A map file could not be loaded.</summary>
    public static readonly GameNotice<LoadSceneFailureEventArgs> LoadSceneFailure = new(LoadSceneFailureEventArgs.EventId);

    /// <summary>A data table was read completely.</summary>
    public static readonly GameNotice<LoadDataTableSuccessEventArgs> LoadDataTableSuccess = new(LoadDataTableSuccessEventArgs.EventId);

    /// <summary>A data table could not be read.</summary>
    public static readonly GameNotice<LoadDataTableFailureEventArgs> LoadDataTableFailure = new(LoadDataTableFailureEventArgs.EventId);

    /// <summary>A web request answered.</summary>
    public static readonly GameNotice<WebRequestSuccessEventArgs> WebRequestSuccess = new(WebRequestSuccessEventArgs.EventId);

    /// <summary>A web request failed.</summary>
    public static readonly GameNotice<WebRequestFailureEventArgs> WebRequestFailure = new(WebRequestFailureEventArgs.EventId);
}
