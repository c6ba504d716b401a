using Tarrowin.Engine.Animation;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// Stand-in for the pooled stand-on point with a name sign. The template sets the three parts it
/// drives; standing on it and running its action after half a second come with the world subsystem.
/// </summary>
public class UIFormTrigger : Behaviour
{
    [FieldInfo("The sign's animator: plays \"biaoshi_Grow\" when the player steps on, \"biaoshi_Narrow\" when they leave.")]
    public Animator? SignAnimator;

    [FieldInfo("The label that shows the point's localized name.")]
    public Label? NameText;

    [FieldInfo("The sign's world canvas.")]
    public Canvas? TipCanvas;
}
