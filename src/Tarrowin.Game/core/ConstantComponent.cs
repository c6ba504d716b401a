using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;

namespace BrenvoGames;

/// <summary>Holds the tuning record of the first scene, reached as <c>GameEntry.Constant.ConstantData</c>.</summary>
public sealed class ConstantComponent : FrameworkComponent
{
    [FieldInfo("The tuning values the economy, the characters and the special plays read.")]
    public ConstantData ConstantData = new();
}
