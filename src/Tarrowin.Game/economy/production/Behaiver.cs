using System.Collections;
using System.Globalization;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// The look and the timing of one production step of a producer (a factory, a farm): the
/// producer decides when a step starts, the behaviour how long it takes and which slot it fills.
/// </summary>
public class Behaiver : Behaviour
{
    [NotSerialized]
    public IBehaivierOwner? Owner;

    public virtual void Product(int index, Action? callBack) { }
}
