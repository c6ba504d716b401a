/*
 * Drives a demo form: Start connects the list and the control events, Update polls the joystick,
 * and ProvideData fills a list cell for a row index. A reference left null only switches off the
 * part that needs it.
 */
using System.Globalization;
using Tarrowin.Engine.Input;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace Tarrowin.Desktop.Ui;

/// <summary>
/// The little behaviour of the UI gallery form: fills its 200-row recycling list, shows the
/// slider's value and the joystick's direction, and greets the name typed in the input field.
/// </summary>
public sealed class UiGalleryDemo : Behaviour, ICellDataSource
{
    [FieldInfo("The recycling list to fill.")]
    public RecyclingScrollList? List;

    [FieldInfo("The slider whose value is shown.")]
    public Slider? Slider;

    [FieldInfo("Shows the slider's value.")]
    public Label? SliderLabel;

    [FieldInfo("Shows the joystick's direction.")]
    public Label? StickLabel;

    [FieldInfo("An input field whose text is greeted.")]
    public InputField? NameField;

    [FieldInfo("Where the greeting goes.")]
    public Label? Greeting;

    private VirtualJoystick? _stick;
    /// <summary>
    /// NaN equals nothing, so the first Update with a stick and label writes the text even when the
    /// direction is (0, 0).
    /// </summary>
    private System.Numerics.Vector2 _shown = new(float.NaN);
    private static readonly string[] Icons =
    [
        "Assets/GameAssets/UI/UIAtlas/Gallery/star.png", "Assets/GameAssets/UI/UIAtlas/Gallery/coin.png",
        "Assets/GameAssets/UI/UIAtlas/Gallery/heart.png", "Assets/GameAssets/UI/UIAtlas/Gallery/gear.png",
    ];

    protected override void Start()
    {
        if (List != null)
        {
            List.DataSource = this;
            List.TotalCount = 200;
        }
        Slider?.OnValueChanged.AddListener(ShowSlider);
        // The listener only hears later changes, so the starting value is shown by hand.
        if (Slider != null) ShowSlider(Slider.Value);
        // An empty name leaves the previous greeting in place.
        NameField?.OnEndEdit.AddListener(name => { if (Greeting != null && name.Length > 0) Greeting.Text = $"Hello, <color=#ffd23f>{name}</color>!  你好！"; });
        // Looked up once: without a joystick in the world at this point, the stick label is never
        // written.
        _stick = World.FindObjectOfType<VirtualJoystick>();
    }

    private void ShowSlider(float value)
    {
        // Treats the value as a share of 1: 0.256 shows as 26%. Halves round to the even number,
        // so 0.125 shows as 12%.
        if (SliderLabel != null) SliderLabel.Text = ((int)MathF.Round(value * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    protected override void Update()
    {
        if (_stick == null || StickLabel == null) return;
        var d = _stick.Direction;
        // Skips building a new string while the direction is unchanged.
        if (d == _shown) return;
        _shown = d;
        StickLabel.Text = string.Create(CultureInfo.InvariantCulture, $"Stick ({d.X:0.00}, {d.Y:0.00})");
    }

    /// <summary>
    /// Cells are reused for other rows, so text, icon and background are set on every call, white
    /// included; otherwise a cell would keep its former row's look. Index 5 gives "Item 6", the
    /// coin icon (5 % 4 = 1) and a white background.
    /// </summary>
    public void ProvideData(Transform cell, int index)
    {
        var label = cell.Find("Text")?.SceneObject.GetComponent<Label>();
        if (label != null) label.Text = $"Item {index + 1} · 第 {index + 1} 项";
        var icon = cell.Find("Icon")?.SceneObject.GetComponent<Image>();
        if (icon != null) icon.Sprite = Icons[index % Icons.Length];
        var back = cell.SceneObject.GetComponent<Image>();
        if (back != null) back.Color = index % 2 == 0 ? new Engine.Rendering.Color(0.96f, 0.97f, 0.98f) : Engine.Rendering.Color.White;
    }
}
