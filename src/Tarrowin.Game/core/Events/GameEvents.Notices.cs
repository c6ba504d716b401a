using Tarrowin.Framework.Events;

namespace BrenvoGames;

// The framework's own notices the game listens to (map, table and web-request loads): they
// carry typed records of their own, handed to the handler as they are, during the call only.
public static partial class GameEvents
{
    private static Subscription Notice<T>(EventComponent? events, int id, Action<T> handler) where T : GameEventArgs =>
        Subscription.Add(events, id, handler, static (h, _, e) => { if (e is T notice) ((Action<T>)h)(notice); });

    /// <summary>A map file was loaded.</summary>
    public static class LoadSceneSuccess
    {
        public static Subscription Subscribe(EventComponent? events, Action<LoadSceneSuccessEventArgs> handler) => Notice(events, LoadSceneSuccessEventArgs.EventId, handler);
    }

    /// <summary>A map file could not be loaded.</summary>
    public static class LoadSceneFailure
    {
        public static Subscription Subscribe(EventComponent? events, Action<LoadSceneFailureEventArgs> handler) => Notice(events, LoadSceneFailureEventArgs.EventId, handler);
    }

    /// <summary>A map load's progress.</summary>
    public static class LoadSceneUpdate
    {
        public static Subscription Subscribe(EventComponent? events, Action<LoadSceneUpdateEventArgs> handler) => Notice(events, LoadSceneUpdateEventArgs.EventId, handler);
    }

    /// <summary>A dependency of a map was loaded.</summary>
    public static class LoadSceneDependencyAsset
    {
        public static Subscription Subscribe(EventComponent? events, Action<LoadSceneDependencyAssetEventArgs> handler) => Notice(events, LoadSceneDependencyAssetEventArgs.EventId, handler);
    }

    /// <summary>A data table was read completely.</summary>
    public static class LoadDataTableSuccess
    {
        public static Subscription Subscribe(EventComponent? events, Action<LoadDataTableSuccessEventArgs> handler) => Notice(events, LoadDataTableSuccessEventArgs.EventId, handler);
    }

    /// <summary>A data table could not be read.</summary>
    public static class LoadDataTableFailure
    {
        public static Subscription Subscribe(EventComponent? events, Action<LoadDataTableFailureEventArgs> handler) => Notice(events, LoadDataTableFailureEventArgs.EventId, handler);
    }

    /// <summary>A web request answered.</summary>
    public static class WebRequestSuccess
    {
        public static Subscription Subscribe(EventComponent? events, Action<WebRequestSuccessEventArgs> handler) => Notice(events, WebRequestSuccessEventArgs.EventId, handler);
    }

    /// <summary>A web request failed.</summary>
    public static class WebRequestFailure
    {
        public static Subscription Subscribe(EventComponent? events, Action<WebRequestFailureEventArgs> handler) => Notice(events, WebRequestFailureEventArgs.EventId, handler);
    }
}
