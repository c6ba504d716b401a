using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// On a UI image or sprite whose picture carries lettering: loads the picture of the game
/// language's art folder, and again whenever the language changes. The picture name is taken
/// from the first picture shown, so a switch back and forth keeps asking for the same name.
/// </summary>
public sealed class ChangArtFontWithLanguage : Behaviour
{
    private Component? _image;
    private string _iconName = "";
    private Subscription _language = Subscription.None;

    [FieldInfo("Resize the image to the picture's own size after loading.")]
    public bool setNativeSize = true;

    protected override void Start()
    {
        _iconName = "";
        // While the language is Chinese the authored picture is already the right one.
        if (!LanguageTool.IsChinese) LangugeChange();
        _language = GameEvents.LangugeChange.Subscribe(GameEntry.Event, LangugeChange);
    }

    public void LangugeChange()
    {
        var folder = LanguageTool.GetLanguageDic();
        _image = LoadImageTool.FindImage(SceneObject);
        if (_image != null)
        {
            if (_iconName.Length == 0) _iconName = LoadImageTool.SpriteNameOf(_image);
            LoadImageTool.LoadImage(_image, folder + _iconName, setNativeSize);
        }
        var sprite = LoadImageTool.FindSpriteRenderer(SceneObject);
        if (sprite != null)
        {
            if (_iconName.Length == 0) _iconName = LoadImageTool.SpriteNameOf(sprite);
            LoadImageTool.LoadSprite(sprite, folder + _iconName);
        }
    }

    protected override void OnDestroy() => _language.Dispose();
}
