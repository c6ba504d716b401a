using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>A stand-on point's floor sign: resting, grown while the player stands on it, shrunk when they leave.</summary>
public sealed class WorkTrrigerAni : Behaviour
{
    public const string Small = "biaoshi_Small";
    public const string Grow = "biaoshi_Grow";
    public const string Narrow = "biaoshi_Narrow";

    private Animator? _ani;

    protected override void Awake()
    {
        _ani = GetComponent<Animator>();
        _ani?.Play(Small, 0, 0);
    }

    public void PlayEnterAni() => _ani?.Play(Grow, 0, 0);

    public void PlayExitAni() => _ani?.Play(Narrow, 0, 0);
}
