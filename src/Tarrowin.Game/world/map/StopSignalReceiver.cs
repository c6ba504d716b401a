using Tarrowin.Engine.Scene;
using Tarrowin.Engine.Timeline;

namespace BrenvoGames;

/// <summary>
/// Hears the stop signal at the end of a cut-scene: it stops the sequence that sent it and runs
/// the action subscribed under that sequence's object name (the entry stays).
/// </summary>
public sealed class StopSignalReceiver : Behaviour, ISequenceSignalReceiver
{
    private readonly Dictionary<string, Action> _success = new(StringComparer.Ordinal);

    /// <summary>The first action of a name stays; later ones for the same name are dropped.</summary>
    public void Subscribe(string name, Action action) => _success.TryAdd(name, action);

    public void OnSequenceSignal(SequencePlayer sender, string signal)
    {
        sender.Stop();
        if (_success.TryGetValue(sender.SceneObject.Name, out var action)) action();
    }
}
