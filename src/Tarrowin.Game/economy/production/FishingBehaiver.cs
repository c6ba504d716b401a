using System.Collections;
using System.Globalization;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>The same timed step without animation and without the callback.</summary>
public sealed class FishingBehaiver : SimpleBehaiver
{
    public override void Product(int index, Action? callBack) => StartTimer(index);
}
