/*
 * Drives the settings dialog through its buttons and sliders on a full game run, then checks the
 * widgets, the managers behind them and the stored values. Each test starts its own WorldRun,
 * opens the dialog through Open and advances time by frames or seconds, since button guards and
 * flag moves take game time. The restart test runs two worlds one after the other on the same save
 * folder. Flag checks compare positions recorded while English is in use, so those must be read
 * before the language changes.
 */
using BrenvoGames;
using BrenvoSdk;
using Tarrowin.Engine.UI;

namespace Tarrowin.Game.Tests;

/// <summary>The settings dialog: volumes, the vibration switch and the language switch, stored at once and kept over a restart.</summary>
[Collection(GameCoreCollection.Name)]
public sealed class SettingScreenTests
{
    /// <summary>
    /// Runs one frame after the request, then looks the form up; a missing form or one with other
    /// logic throws here instead of failing later on a null.
    /// </summary>
    private static SettingForm Open(WorldRun run)
    {
        BrenvoGames.Game.OpenForm("SettingUI", "Default");
        run.World.RunFrame(GameRun.Frame);
        return GameEntry.UI!.GetUIForm(AssetUtility.GetUIFormAsset("SettingUI"))?.Logic as SettingForm
            ?? throw new Xunit.Sdk.XunitException("the settings dialog did not open");
    }

    /// <summary>
    /// Picture, text and outline are read as one tuple, so a switch that changed only some of them
    /// fails the comparison.
    /// </summary>
    private static (string picture, string text, string outline) Switch(SettingForm form) =>
        (form.ShakeBtn!.SceneObject.GetComponent<Image>()!.SpriteName, form.ShakeText!.Text,
         form.ShakeText.SceneObject.GetComponent<Tarrowin.Engine.UI.Outline>()!.EffectColor.ToString());

    [Fact]
    public void TheVibrationSwitchShowsItsStateAndIsFeltOnlyWhenTurnedOn()
    {
        using var run = new WorldRun();
        var device = new RecordingHaptics();
        // The recorder is in place before the first press, so it covers both the silent turn-off
        // and the single pulse of the turn-on.
        HostServices.Of(run.World).Haptics = device;
        VibrateManager.Instance.Init();
        var form = Open(run);
        Assert.True(VibrateManager.Instance.Vibrate);
        var on = Switch(form);
        Assert.Equal(("comm_btn_yl", LanguageTool.GetLang(200196), SettingForm.OutlineOn.ToString()), on); // green: on
        form.ShakeBtn!.OnClick.Invoke();
        run.World.RunFrame(GameRun.Frame);
        Assert.Equal(("comm_btn_hs", LanguageTool.GetLang(200195), Tarrowin.Engine.Rendering.Color.Black.ToString()), Switch(form)); // grey: off
        Assert.Empty(device.Played);
        // The second argument is the opposite of the expected value, here and in the later check,
        // so a fallback to it would fail.
        Assert.False(Global.Instance.GetBoolCache(VibrateManager.VibrateSetting, true));
        run.Seconds(0.5f); // past the button's double-tap guard
        form.ShakeBtn.OnClick.Invoke();
        run.World.RunFrame(GameRun.Frame);
        Assert.Equal(on, Switch(form));
        Assert.Single(device.Played);
        Assert.True(Global.Instance.GetBoolCache(VibrateManager.VibrateSetting, false));
    }

    [Fact]
    public void VolumesVibrationAndLanguageAreStoredAtOnceAndKeptOverARestart()
    {
        string save;
        // The first world must be disposed before the second starts on its folder, and KeepSave
        // leaves that folder in place.
        using (var first = new WorldRun { KeepSave = true })
        {
            save = first.SaveDir;
            var form = Open(first);
            Assert.False(LanguageTool.IsChinese);
            // The front place is the Chinese flag's authored one, on the left: English in use stands there.
            var front = form.English!.AnchoredPosition;
            var back = form.Chinese!.AnchoredPosition;
            Assert.True(front.X < back.X);
            // Two different volumes show up a mix-up of the music and sound groups, and 0 must
            // come back as a real value after the restart.
            form.musicSlider!.Value = 0;
            form.soundSlider!.Value = 0.4f;
            Assert.Equal(0f, GameEntry.Sound!.GetSoundGroup(SoundVolumeModule.BgmGroup)!.Volume);
            Assert.Equal(0.4f, GameEntry.Sound!.GetSoundGroup(SoundVolumeModule.SceneGroup)!.Volume);
            form.ShakeBtn!.OnClick.Invoke();
            int changes = 0;
            GameEvents.LangugeChange.Subscribe(GameEntry.Event, () => changes++);
            form.LangugeChangeBtn!.OnClick.Invoke();
            Assert.True(LanguageTool.IsChinese);
            // At 0.35 s the flags still move and CanClick is false; 0.3 s later, at 0.65 s, the
            // move is over.
            first.Seconds(0.35f);
            Assert.False(form.CanClick);
            // A second press while the flags move does nothing.
            form.OnclickLanguge(false);
            // The handler was called directly, without the button, so it is the form itself that
            // ignores the press.
            Assert.True(LanguageTool.IsChinese);
            first.Seconds(0.3f);
            Assert.True(form.CanClick);
            // One event in all: the ignored press raised none.
            Assert.Equal(1, changes);
            Assert.Equal((front, back), (form.Chinese.AnchoredPosition, form.English.AnchoredPosition));
        }
        using var again = new WorldRun(save);
        Assert.True(LanguageTool.IsChinese);
        Assert.False(VibrateManager.Instance.Vibrate);
        var data = SoundVolumeModule.Instance.GetData();
        Assert.Equal((0f, 0.4f), (data.BgmVolume, data.SoundVolume));
        var reopened = Open(again);
        Assert.Equal((0f, 0.4f), (reopened.musicSlider!.Value, reopened.soundSlider!.Value));
        Assert.Equal(LanguageTool.GetLang(200195), reopened.ShakeText!.Text);
        // The literal pins the wording, which a comparison with the same lookup could not.
        Assert.Equal("震动：关", reopened.ShakeText.Text);
    }

    [Fact]
    public void TheFlagInFrontFollowsALanguageChangedElsewhereAlsoDuringAFlagMove()
    {
        using var run = new WorldRun();
        var form = Open(run);
        var front = form.English!.AnchoredPosition;
        var back = form.Chinese!.AnchoredPosition;
        // (Chinese in use, where the Chinese flag and the English flag stand)
        void AssertFront(bool chinese)
        {
            Assert.Equal(chinese, LanguageTool.IsChinese);
            // With Chinese in use its flag has the front place and the English one the back; with
            // English the two are swapped.
            Assert.Equal(chinese ? (front, back) : (back, front), (form.Chinese.AnchoredPosition, form.English.AnchoredPosition));
        }

        Global.Instance.SetLanguage(Tarrowin.Framework.Localization.Language.ChineseSimplified); // the debug word, the list picker
        run.Seconds(0.1f);
        AssertFront(true);
        Assert.Equal(LanguageTool.GetLang(200196), form.ShakeText!.Text);

        // Changed back while the switch's flags move towards Chinese: they end at English's places.
        Global.Instance.SetLanguage(Tarrowin.Framework.Localization.Language.English);
        run.Seconds(0.1f);
        AssertFront(false);
        form.LangugeChangeBtn!.OnClick.Invoke();
        run.Seconds(0.1f);
        // Only 0.1 s into a move that lasts over 0.35 s, so the change lands while the flags are
        // under way.
        Global.Instance.SetLanguage(Tarrowin.Framework.Localization.Language.English);
        // Long enough for the move to end, so flags still heading for the Chinese places would be
        // caught.
        run.Seconds(1f);
        Assert.True(form.CanClick);
        AssertFront(false);
    }
}
