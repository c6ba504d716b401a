using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Localization;
using Tarrowin.Framework.Procedures;

namespace BrenvoGames;

/// <summary>The first procedure: build information, the resource variant by language, the default dictionary.</summary>
public sealed class ProcedureLaunch : ProcedureBase
{
    protected override void OnEnter(IFsm<ProcedureComponent> fsm)
    {
        base.OnEnter(fsm);
        GameEntry.ResourceUpdate?.InitBuildInfo();
        if (GameEntry.Base is { EditorResourceMode: false } && GameEntry.Resource != null)
            GameEntry.Resource.SetCurrentVariant(VariantOf(GameEntry.Localization?.Language ?? Language.Unspecified));
        GameEntry.ResourceUpdate?.InitDefaultDictionary();
    }

    /// <summary>The resource variant of a device language; every language not listed gets "zh-cn".</summary>
    public static string VariantOf(Language language) => language switch
    {
        Language.English => "en-us",
        Language.ChineseSimplified => "zh-cn",
        Language.ChineseTraditional => "zh-tw",
        Language.Korean => "ko-kr",
        _ => "zh-cn",
    };

    protected override void OnUpdate(IFsm<ProcedureComponent> fsm, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(fsm, elapseSeconds, realElapseSeconds);
        ChangeState<ProcedureSplash>(fsm);
    }
}
