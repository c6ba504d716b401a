using System.Collections;
using System.Globalization;
using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>The producer side of a production behaviour: its product points and the end of one step.</summary>
public interface IBehaivierOwner
{
    List<Transform> GetProductPoint();
    void EndProduct(int index);
}
