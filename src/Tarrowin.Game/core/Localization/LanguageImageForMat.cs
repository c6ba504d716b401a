using Tarrowin.Engine.Rendering;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Events;

namespace BrenvoGames;

/// <summary>
/// On a renderer whose material's main texture carries lettering: loads the texture of the
/// game language's art folder at start (whatever the language) and on every language change.
/// </summary>
public sealed class LanguageImageForMat : Behaviour
{
    private string _imageForMatName = "";
    private MeshRenderer? _rander;
    private bool _isInit;

    protected override void Start()
    {
        var events = GameEntry.Event;
        if (events != null) EventExtension.Subscribe(events, (int)CustomEventType.LangugeChange, ChangeLanguge);
        _rander = SceneObject.GetComponent<MeshRenderer>();
        var texture = _rander?.SharedMaterial?.Texture;
        _imageForMatName = string.IsNullOrEmpty(texture) ? "" : Path.GetFileNameWithoutExtension(texture);
        LangugeChange();
        _isInit = events != null;
    }

    public void LangugeChange()
    {
        LoadImageTool.LoadTextureForArtMat(LanguageTool.GetLanguageDic() + _imageForMatName, image =>
        {
            if (_rander.IsAlive()) _rander!.Material.Texture = image.AssetName;
        });
    }

    public void ChangeLanguge(object? sender, GameEventArgs e) => LangugeChange();

    protected override void OnDestroy()
    {
        if (_isInit && GameEntry.Event is { } events) EventExtension.Unsubscribe(events, (int)CustomEventType.LangugeChange, ChangeLanguge);
    }
}
