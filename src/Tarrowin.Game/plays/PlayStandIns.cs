namespace BrenvoGames;

/// <summary>Stand-in for the sunbathing play: the main screen's skip button ends it.</summary>
public sealed class Sunbathing
{
    public bool Ended;
    public void EnterGameOver(bool skipped) => Ended = true;
}

/// <summary>Stand-in for the fireworks play: its remaining buff time in seconds.</summary>
public sealed class Fireworks
{
    public float CurrentTime;
}

/// <summary>Stand-in for the meteorites play: the main screen pauses it in the mine.</summary>
public sealed class FallMeteorite
{
    public bool Paused { get; private set; }
    public void IsPause(bool pause) => Paused = pause;
}
