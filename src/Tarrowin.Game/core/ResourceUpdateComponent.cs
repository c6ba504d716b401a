using Tarrowin.Engine.Diagnostics;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.Resources;

namespace BrenvoGames;

/// <summary>
/// Holds the build information and the default localization dictionary that the launch
/// procedure reads, and the switch and operations of downloaded (updatable) resources, which
/// the desktop build leaves off.
/// </summary>
public sealed class ResourceUpdateComponent : FrameworkComponent
{
    [SerializeField, FieldInfo("JSON text asset of the build information.")]
    private TextAsset? m_BuildInfoTextAsset;

    [SerializeField, FieldInfo("XML text asset of the default localization dictionary.")]
    private TextAsset? m_DefaultDictionaryTextAsset;

    private BuildInfo? m_BuildInfo;

    [SerializeField, FieldInfo("Check a version server and download resources at start-up (only outside the editor resource mode). Off on the desktop.")]
    private bool m_UpdatableResources;

    private ResourceVersionUpdater? _updater;

    public BuildInfo? BuildInfo => m_BuildInfo;

    /// <summary>True when the start-up is to go through the resource-update procedures.</summary>
    public bool UpdatableResources
    {
        get => m_UpdatableResources;
        internal set => m_UpdatableResources = value;
    }

    /// <summary>The version-list and download operations of updatable resources (made on first use).</summary>
    public ResourceVersionUpdater Updater => _updater ??= new ResourceVersionUpdater(this, Root.Setup.ResolveSaveDirectory());

    internal void SetAssets(TextAsset? buildInfo, TextAsset? dictionary)
    {
        m_BuildInfoTextAsset = buildInfo;
        m_DefaultDictionaryTextAsset = dictionary;
    }

    public void InitBuildInfo()
    {
        var text = m_BuildInfoTextAsset?.Text;
        if (string.IsNullOrEmpty(text)) return;
        var info = BuildInfo.Parse(text, out var problem);
        if (info == null)
        {
            Log.Error($"build information {m_BuildInfoTextAsset!.Name}: {problem}; it is ignored");
            return;
        }
        m_BuildInfo = info;
    }

    public void InitDefaultDictionary()
    {
        var text = m_DefaultDictionaryTextAsset?.Text;
        if (string.IsNullOrEmpty(text)) return;
        var localization = GameEntry.Localization;
        if (localization == null) return;
        if (!localization.ParseData(text, this)) Log.Warning($"default dictionary {m_DefaultDictionaryTextAsset!.Name} was not read completely");
    }
}
