using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

/// <summary>
/// A sign in the mine with a stand-on point: standing on it opens the weapon screen, the mine
/// upgrade or the furnace upgrade. Its label is lettered art in the language's art folder.
/// </summary>
public sealed class MineTip : Behaviour, IScreenPlaced
{
    [FieldInfo("What the sign opens: 0 the weapon screen, 1 the mine upgrade, 2 the furnace upgrade.")]
    public TipType Type;

    [FieldInfo("The image that shows the sign's label.")]
    public Image? DecText;

    [FieldInfo("The sign's world-space canvas.")]
    public Canvas? TipCanvas;

    [FieldInfo("The object that gets the stand-on point (it carries the trigger volume).")]
    public SceneObject? AddTriggerPoint;

    [FieldInfo("The object that gets the stand-on animation (its animator grows and shrinks the floor sign).")]
    public SceneObject? SignEntity;

    private TriggerPoint? _triggerPoint;
    private string _decImageName = "";
    private Subscription _language = Subscription.None;

    /// <summary>The label image of each sign type; any other type has none.</summary>
    public static string LabelOf(TipType type) => type switch
    {
        TipType.Weapon => "ChineseArtFont/pupw_tag_box_zbj",
        TipType.MineUp => "ChineseArtFont/pupw_tag_box_smy_gxsj",
        TipType.StoveUp => "ChineseArtFont/pupw_tag_box_smy_matrll",
        _ => "",
    };

    protected override void Awake()
    {
        if (AddTriggerPoint.IsAlive())
        {
            _triggerPoint = AddTriggerPoint!.GetComponent<TriggerPoint>() ?? AddTriggerPoint.AddComponent<TriggerPoint>();
            if (SignEntity.IsAlive()) _triggerPoint.TrrigerAni = SignEntity!.GetComponent<WorkTrrigerAni>() ?? SignEntity.AddComponent<WorkTrrigerAni>();
            _triggerPoint.Action = Act;
        }
        _decImageName = LabelOf(Type);
        if (TipCanvas != null && CameraManager.Instance.MainCamera is { } camera) TipCanvas.WorldCamera = camera;
        ScreenReadable.Mark(TipCanvas?.SceneObject, ReadableKind.Sign);
        LoadLabel();
        _language = GameEvents.LangugeChange.Subscribe(GameEntry.Event, LoadLabel);
    }

    protected override void OnDestroy() => _language.Dispose();

    /// <summary>Whether the label shows: it lies on the ground, so at the screen's edge, or under a widget of the screen with no clear place to slide to beside it, it is hidden rather than cut or covered (see <see cref="FixedCanvas"/>).</summary>
    public bool LabelShown => TipCanvas is { Enabled: true };

    public int PlacementOrder => ScreenPlacementPass.GroundLabelOrder;

    protected override void OnDisable() => World.GetService<ScreenPlacementPass>().Leave(this);

    protected override void OnEnable() => World.GetService<ScreenPlacementPass>().Join(this);

    // Set down in the frame's placement pass, after the camera has moved.
    public void PlaceOnScreen() => FixedCanvas.Place(TipCanvas, ReadableKind.Sign, World);

    public void AddInputs(PlacementInputs inputs) => FixedCanvas.AddInputs(TipCanvas, inputs);

    private void LoadLabel()
    {
        if (DecText == null || _decImageName.Length == 0) return;
        LoadImageTool.LoadImage(DecText, _decImageName, true);
    }

    /// <summary>The sign's action, run after the player has stood on its point.</summary>
    public void Act()
    {
        switch (Type)
        {
            case TipType.Weapon: Game.OpenForm(ScreenNames.WeaponUI, Constant.UIGroupNames.DefaultGroup); break;
            case TipType.MineUp: Game.OpenForm(ScreenNames.MineUpUi, Constant.UIGroupNames.DefaultGroup); break;
            case TipType.StoveUp: MeltingFurnaceManager.Instance.OpenMeltingFurnaceUp(); break;
        }
    }
}
