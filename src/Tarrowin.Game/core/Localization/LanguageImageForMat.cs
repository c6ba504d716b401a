using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// On a renderer whose material's main texture carries lettering: loads the texture of the
/// game language's art folder at start (whatever the language) and on every language change.
/// </summary>
public sealed class LanguageImageForMat : Behaviour
{
    private string _imageForMatName = "";
    private MeshRenderer? _rander;
    private Subscription _language = Subscription.None;

    protected override void Start()
    {
        _language = GameEvents.LangugeChange.Subscribe(GameEntry.Event, LangugeChange);
        _rander = SceneObject.GetComponent<MeshRenderer>();
        var texture = _rander?.SharedMaterial?.Texture;
        _imageForMatName = string.IsNullOrEmpty(texture) ? "" : Path.GetFileNameWithoutExtension(texture);
        LangugeChange();
    }

    public void LangugeChange()
    {
        LoadImageTool.LoadTextureForArtMat(LanguageTool.GetLanguageDic() + _imageForMatName, image =>
        {
            if (_rander.IsAlive()) _rander!.Material.Texture = image.AssetName;
        });
    }

    protected override void OnDestroy() => _language.Dispose();
}
