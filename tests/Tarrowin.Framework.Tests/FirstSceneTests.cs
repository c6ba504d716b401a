/*
 * Checks that a framework described entirely in scene JSON comes up with the values written there.
 * The test writes Boot.json into a temporary data folder, configures a FrameworkRoot over it,
 * loads the scene, runs two frames and reads the components back through FrameworkRoot.Get. It
 * uses its own World instead of the shared fixture, so it has to make that world current and shut
 * it down itself.
 */
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Scene;
using Tarrowin.Framework.Core;
using Tarrowin.Framework.Fsm;
using Tarrowin.Framework.Localization;
using Tarrowin.Framework.Procedures;
using Tarrowin.Framework.Sound;
using Tarrowin.Framework.UI;

namespace Tarrowin.Framework.Tests;

public class FirstSceneTests
{
    public sealed class BootProcedure : ProcedureBase
    {
        public static int Updates;
        protected internal override void OnUpdate(IFsm<ProcedureComponent> fsm, float e, float r) => Updates++;
    }

    [Fact]
    public void TheFrameworkObjectIsAuthoredInTheFirstSceneFile()
    {
        using var data = new TempFolder();
        using var saves = new TempFolder();
        var boot = Path.Combine(data.Path, "Assets", "GameAssets", "Scenes", "Boot.json");
        Directory.CreateDirectory(Path.GetDirectoryName(boot)!);
        // With two dollar signs a single brace is plain JSON and only doubled braces insert a C#
        // value.
        File.WriteAllText(boot, $$"""
        {"objects": [
          {"name": "UIRoot", "children": [{"name": "Low", "components": [{"type": "JournalGroupHelper"}]}]},
          {"name": "Framework", "components": [
            {"type": "BaseComponent", "EditorResourceMode": true, "PackageLanguage": 8},
            {"type": "EventComponent"},
            {"type": "ProcedureComponent", "AvailableProcedureTypeNames": ["{{typeof(BootProcedure).FullName}}"],
             "EntranceProcedureTypeName": "{{typeof(BootProcedure).FullName}}"},
            {"type": "UIComponent", "InstanceRoot": "/UIRoot", "GroupHelperTypeName": "JournalGroupHelper",
             "UIGroups": [{"Name": "Low", "Depth": 0}, {"Name": "Top", "Depth": 4}]},
            {"type": "SoundComponent", "SoundGroups": [{"Name": "Bgm", "Volume": 0.5, "Streamed": true}]},
            {"type": "SettingComponent"}
          ]}
        ]}
        """);
        var world = new World().MakeCurrent();
        var root = FrameworkRoot.Configure(world, new FrameworkSetup { Assets = new AssetStore(data.Path), SaveDirectory = saves.Path });
        root.Loader.LoadIntoFirstScene("Assets/GameAssets/Scenes/Boot.json");
        world.RunFrame(Frames.Step);
        world.RunFrame(Frames.Step);

        // The JSON holds the number 8, so this also ties ChineseSimplified to that numeric value.
        Assert.Equal(Language.ChineseSimplified, FrameworkRoot.Get<BaseComponent>()!.PackageLanguage);
        Assert.IsType<BootProcedure>(FrameworkRoot.Get<ProcedureComponent>()!.CurrentProcedure);
        var ui = FrameworkRoot.Get<UIComponent>()!;
        var low = ui.GetUIGroup("Low")!;
        // Low has an object in the JSON and is found there by name under the instance root. Top
        // has none, so the next check depends on one being made with the named helper type.
        Assert.Equal("/UIRoot/Low", "/" + low.Root.GetPath());
        Assert.Equal(4, ui.GetUIGroup("Top")!.Root.SceneObject.GetComponent<JournalGroupHelper>()!.Depth);
        Assert.Equal(0.5f, FrameworkRoot.Get<SoundComponent>()!.GetSoundGroup("Bgm")!.Volume);
        // A group that the JSON does not list is answered with null, not an exception.
        Assert.Null(FrameworkRoot.Get<SoundComponent>()!.GetSoundGroup("Scene"));
        world.Shutdown();
    }
}
