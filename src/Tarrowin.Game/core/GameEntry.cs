using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.DataTables;
using Tarrowin.Framework.Entities;
using Tarrowin.Framework.Events;
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Localization;
using Tarrowin.Framework.Procedures;
using Tarrowin.Framework.Resources;
using Tarrowin.Framework.Scenes;
using Tarrowin.Framework.Settings;
using Tarrowin.Framework.Sound;
using Tarrowin.Framework.UI;
using Tarrowin.Framework.WebRequests;

namespace BrenvoGames;

/// <summary>
/// The game's entry component on the framework object of the first scene. When it starts it
/// keeps every framework component, and the game's two own components, in a static property,
/// so the whole game reaches them without searching. Until then every property is empty.
/// It also flushes the wallet and the current map record when the application pauses, loses
/// focus or quits, before the game stops.
/// </summary>
public sealed class GameEntry : Behaviour
{
    public static BaseComponent? Base { get; private set; }
    public static ConfigComponent? Config { get; private set; }
    public static DataNodeComponent? DataNode { get; private set; }
    public static DataTableComponent? DataTable { get; private set; }
    public static DebuggerComponent? Debugger { get; private set; }
    public static DownloadComponent? Download { get; private set; }
    public static EntityComponent? Entity { get; private set; }
    public static EventComponent? Event { get; private set; }
    public static FileSystemComponent? FileSystem { get; private set; }
    public static FsmComponent? Fsm { get; private set; }
    public static LocalizationComponent? Localization { get; private set; }

    /// <summary>Never filled: the game has no use for it.</summary>
    public static NetworkComponent? Network { get; private set; }

    public static ObjectPoolComponent? ObjectPool { get; private set; }
    public static ProcedureComponent? Procedure { get; private set; }
    public static ResourceComponent? Resource { get; private set; }
    public static SceneComponent? Scene { get; private set; }
    public static SettingComponent? Setting { get; private set; }
    public static SoundComponent? Sound { get; private set; }
    public static UIComponent? UI { get; private set; }
    public static WebRequestComponent? WebRequest { get; private set; }
    public static ResourceUpdateComponent? ResourceUpdate { get; private set; }
    public static ConstantComponent? Constant { get; private set; }

    private static GameEntry? _owner;

    static GameEntry() => ResetRegistry.Register(typeof(GameEntry), ResetForTests);
    private bool _focusHooked;

    protected override void Start()
    {
        InitBuiltinComponents();
        if (!_focusHooked)
        {
            _focusHooked = true;
            World.OnFocusLost(OnFocusLost);
        }
    }

    /// <summary>Fills the properties from Base to Constant in table order, leaving Network empty.</summary>
    public void InitBuiltinComponents()
    {
        _owner = this;
        var root = FrameworkRoot.Of(World);
        Base = root.GetComponent<BaseComponent>();
        Config = root.GetComponent<ConfigComponent>();
        DataNode = root.GetComponent<DataNodeComponent>();
        DataTable = root.GetComponent<DataTableComponent>();
        Debugger = root.GetComponent<DebuggerComponent>();
        Download = root.GetComponent<DownloadComponent>();
        Entity = root.GetComponent<EntityComponent>();
        Event = root.GetComponent<EventComponent>();
        FileSystem = root.GetComponent<FileSystemComponent>();
        Fsm = root.GetComponent<FsmComponent>();
        Localization = root.GetComponent<LocalizationComponent>();
        ObjectPool = root.GetComponent<ObjectPoolComponent>();
        Procedure = root.GetComponent<ProcedureComponent>();
        Resource = root.GetComponent<ResourceComponent>();
        Scene = root.GetComponent<SceneComponent>();
        Setting = root.GetComponent<SettingComponent>();
        Sound = root.GetComponent<SoundComponent>();
        UI = root.GetComponent<UIComponent>();
        WebRequest = root.GetComponent<WebRequestComponent>();
        ResourceUpdate = root.GetComponent<ResourceUpdateComponent>();
        Constant = root.GetComponent<ConstantComponent>();
        if (Localization != null && Localization.Parser == null) Localization.Parser = new XmlLocalizationHelper();
    }

    // The wallet is otherwise written only every 5 s, and the map record only when a pay spot
    // is left or paid; a pause (minimise, or the first step of the quit) and a focus loss write
    // both at once, wallet first, then the store goes to disk.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) FlushSaves();
    }

    protected override void OnApplicationQuit() => FlushSaves();

    private void OnFocusLost()
    {
        if (!this.IsAlive() || _owner != this) return;
        FlushSaves();
    }

    private static void FlushSaves()
    {
        CurrencyModule.SaveIfLoaded();
        ProcedureMain.Current?.GetGame()?.SaveCurrentRecord();
        Setting?.Flush();
    }

    /// <summary>Empties every property (tests start each world afresh).</summary>
    internal static void ResetForTests()
    {
        _owner = null;
        Base = null; Config = null; DataNode = null; DataTable = null; Debugger = null; Download = null;
        Entity = null; Event = null; FileSystem = null; Fsm = null; Localization = null; Network = null;
        ObjectPool = null; Procedure = null; Resource = null; Scene = null; Setting = null; Sound = null;
        UI = null; WebRequest = null; ResourceUpdate = null; Constant = null;
    }
}
