/*
 * Keeps the list of live HUDs: the create methods and AddHUD fill it, RemoveHUD takes one out, and
 * Shut shuts those left before emptying it.
 */
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Stand-in for the heads-up labels over characters and buildings: it registers HUDs and shuts them.</summary>
public sealed class HUDManager : Singleton<HUDManager>
{
    private readonly List<HUD> _huds = [];

    public IReadOnlyList<HUD> HUDs => _huds;

    /// <summary>
    /// Forgets the HUDs without shutting them, so canvases go back to their pool only if Shut ran
    /// first.
    /// </summary>
    public void Init() => _huds.Clear();
    public void Update(float elapseSeconds, float realElapseSeconds) { }

    public void Shut()
    {
        foreach (var hud in _huds) hud.Shut();
        _huds.Clear();
    }

    public HUD? CreatePlayerHUD(SceneObject? owner, Action<HUD>? callBack) => Create(owner, callBack);

    public HUD? CreateNpcHUD(SceneObject? owner, Action<HUD>? callBack) => Create(owner, callBack);

    private HUD? Create(SceneObject? owner, Action<HUD>? callBack)
    {
        if (owner == null) return null;
        var hud = new HUD { Owner = owner };
        hud.SetWorkProgress(false, 0);
        _huds.Add(hud);
        // Runs after registration, so the callback already finds the HUD in the list.
        callBack?.Invoke(hud);
        return hud;
    }

    public void AddHUD(SceneObject? owner, HUD? hud)
    {
        if (hud == null) return;
        hud.Owner = owner;
        // A HUD added again only changes owner; a second entry would be shut twice.
        if (!_huds.Contains(hud)) _huds.Add(hud);
    }

    public void RemoveHUD(HUD? hud, bool autoShut)
    {
        // Remove is false for an unregistered HUD, so a repeated call does not shut it again.
        if (hud == null || !_huds.Remove(hud)) return;
        if (autoShut) hud.Shut();
    }
}
