namespace Tarrowin.Engine.Timeline;

/// <summary>A component that hears the signals of timed sequences aimed at its object.</summary>
public interface ISequenceSignalReceiver
{
    void OnSequenceSignal(SequencePlayer sender, string signal);
}
