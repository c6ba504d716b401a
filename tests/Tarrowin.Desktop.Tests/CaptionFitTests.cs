using System.Numerics;
using System.Text;
using BrenvoGames;
using Tarrowin.Desktop.Ui;
using Tarrowin.Engine.Assets;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;
using Tarrowin.Framework.Localization;

namespace Tarrowin.Desktop.Tests;

/// <summary>
/// Every screen's captions, laid out with the shipped fonts' metrics in both languages: none is
/// wider or taller than its box, none runs into the rounded ends of the button or pill it sits on,
/// and none is shrunk below a readable size; and no list cuts what stands at its top as it opens.
/// </summary>
[Collection(GameCoreCollection.Name)]
public class CaptionFitTests
{
    /// <summary>The smallest font a screen may shrink a caption to, in canvas units (12 pixels in the 540 × 960 window).</summary>
    private const float SmallestFont = 24f;

    // Every screen file, with the group it opens in and what it is opened with. A new screen file
    // fails the test until it has a line here.
    private static readonly (string Form, string Group, Func<object?> Data)[] Screens =
    [
        ("MainUI", "Default", () => null),
        ("GuideUIForm", "Default", () => null),
        ("JoystickUI", "Low", () => null),
        ("CommonTipUI", "Top", () => null),
        ("CommonDialogUI", "Dialog", () => null),
        ("RichManTaxUI", "Low", () => null),
        ("ClothUI", "Default", () => null),
        ("CommentBoxUI", "Default", () => null),
        ("FishPlayUIPanel", "Default", () => null),
        ("FishRewardUI", "Dialog", () => null),
        ("GMTool", "Top", () => null),
        ("GainRevenueUI", "Dialog", () => 12500),
        ("HireReconnoiterUI", "Dialog", () => null),
        ("IllustratedHandbookUI", "Default", () => null),
        ("IllustratedHandbookTipUI", "Default", () => GameEntry.DataTable?.GetDataTable<TBarchives>()?.GetAllDataRows().FirstOrDefault()),
        ("LangueUI", "Dialog", () => null),
        ("LuckyBagUI", "Dialog", () => null),
        ("MapUI", "Default", () => null),
        ("MeatShopUI", "Default", () => null),
        ("MeltingFurnaceUpUI", "Default", () => null),
        ("MineUpSucces", "Default", () => null),
        ("MineUpUi", "Default", () => null),
        ("MiningBuffUI", "Tip", () => 10001),
        ("NewSceneUI", "Dialog", () => 1000),
        ("OfflineRewardUI", "Dialog", () => null),
        ("ReconnoiterResultUI", "Tip", () => null),
        ("ReconnoiterUI", "Dialog", () => null),
        ("SceneSwitchUI", "Top", () => null),
        ("SettingUI", "Default", () => null),
        ("StagePlayUI", "Default", () => null),
        ("VibrateTestPanel", "Top", () => null),
        ("WeaponUI", "Default", () => null),
        ("WondersPanel", "Default", () => null),
    ];

    // The toolkit's demonstration page lies among the screens but is no screen of the game.
    private static readonly string[] NotScreens = ["UIGallery"];

    [Fact]
    public void EveryScreenFileIsInTheTable()
    {
        var files = Directory.GetFiles(Path.Combine(AssetStore.Locate().RootDirectory, "Assets/GameAssets/UI/UIForms"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Except(NotScreens).Order().ToArray();
        Assert.Equal(files, Screens.Select(s => s.Form).Order().ToArray());
    }

    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.ChineseSimplified)]
    public void NoCaptionOfAnyScreenOverrunsItsBoxAndNoListCutsItsFirstRow(Language language)
    {
        using var run = new WorldRun();
        run.World.GetService<UiSystem>()!.TextMeasurer = FontMeasurer.Of(AssetStore.Locate());
        Global.Instance.SetLanguage(language);
        // The first point paid: the handbook has a new entry with its mark, the map its first staff.
        Assert.True(UnLockManager.Instance.UnlockOfferedNow(10001));
        run.Seconds(6f);
        var faults = new StringBuilder();
        int judged = 0;
        try
        {
            foreach (var (form, group, data) in Screens)
            {
                var ui = GameEntry.UI!;
                var asset = AssetUtility.GetUIFormAsset(form);
                if (!ui.HasUIForm(asset)) ui.OpenUIForm(asset, group, data());
                run.Seconds(0.6f); // opened, laid out, its opening tweens done
                if (ui.GetUIForm(asset) is { } open)
                {
                    judged += Check(form, open.SceneObject, faults);
                    if (form is not ("MainUI" or "GuideUIForm" or "JoystickUI" or "CommonTipUI" or "RichManTaxUI")) ui.CloseUIForm(open);
                }
                else faults.AppendLine($"{form}: did not open");
                run.Seconds(0.1f);
            }
        }
        finally { Global.Instance.SetLanguage(Language.English); }
        Assert.True(faults.Length == 0, $"in {language}:\n{faults}");
        // The screens showed their captions (a screen that opened empty would judge nothing).
        Assert.True(judged > 200, $"only {judged} captions were judged");
    }

    private static int Check(string form, SceneObject root, StringBuilder faults)
    {
        int judged = 0;
        Span<Vector2> corners = stackalloc Vector2[4];
        // Pixels per canvas unit: the form's own rectangle fills the screen.
        var formRect = root.GetComponent<RectTransform>()!;
        formRect.GetScreenCorners(corners);
        float canvasPerUnit = ScreenPlacement.Bounds(corners).Width / formRect.Rect.Width;
        foreach (var label in root.GetComponentsInChildren<Label>())
        {
            if (!label.IsActiveAndEnabled || label.PlainText.Trim().Length == 0 || label.SceneObject.GetComponent<RectTransform>()!.Canvas?.RenderMode == CanvasRenderMode.WorldSpace) continue;
            var rect = label.SceneObject.GetComponent<RectTransform>()!;
            var r = rect.Rect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            rect.GetScreenCorners(corners);
            var box = ScreenPlacement.Bounds(corners);
            float perUnit = box.Width / r.Width;
            var extent = label.Extent;
            // A wrapped caption may have lost lines that did not fit; a best-fit one was sized to fit.
            float tall = label.HorizontalOverflow == HorizontalWrapMode.Wrap && !label.BestFit ? MathF.Max(extent.Y, label.GetPreferredSize(1)) : extent.Y;
            judged++;
            string name = $"{form}: {label.Transform.GetPath()} \"{label.PlainText.ReplaceLineEndings(" ")}\"";
            if (extent.X > r.Width + 0.5f) faults.AppendLine($"{name} is {extent.X:0} wide in a box of {r.Width:0}");
            if (tall > r.Height + 0.5f) faults.AppendLine($"{name} is {tall:0} tall in a box of {r.Height:0}");
            float shown = label.UsedFontSize * perUnit / canvasPerUnit;
            if (shown < SmallestFont - 0.5f && label.BestFit) faults.AppendLine($"{name} is shrunk to {shown:0}");
            // At its smallest size a best-fit caption may still not fit: lines are then cut.
            else if (label.BestFit && label.UsedFontSize <= label.BestFitMinSize && label.BestFitMaxSize > label.BestFitMinSize) faults.AppendLine($"{name} needs less than its smallest size {label.BestFitMinSize:0}");
            // Where the text runs on the screen, by its alignment in its rectangle.
            float fx = AlignmentFractions.Horizontal(label.Alignment);
            float textMin = box.X + (box.Width - extent.X * perUnit) * fx, textMax = textMin + extent.X * perUnit;
            // The button or pill it sits on: the text keeps off the half of its rounded ends nearer
            // the edge, a quarter of its line at least, and more where the corners round off
            // beside it (a picture counts as a pill).
            if (Backing(label) is { } back && back.SceneObject.GetComponent<RectTransform>() is { } backRect)
            {
                backRect.GetScreenCorners(corners);
                var under = ScreenPlacement.Bounds(corners);
                float fy = AlignmentFractions.Vertical(label.Alignment);
                float th = extent.Y * perUnit;
                float bandLow = box.Y + (box.Height - th) * fy - under.Y, bandHigh = bandLow + th;
                float radius = (back.Sprite != null ? backRect.Rect.Height / 2 : MathF.Min(back.CornerRadius, backRect.Rect.Height / 2)) * (under.Height / MathF.Max(1, backRect.Rect.Height));
                float inset = MathF.Max(Rounding(radius, under.Height, bandLow), Rounding(radius, under.Height, bandHigh));
                // A pill's round ends: half of each is no room for text (a round or square button has none).
                float ends = under.Width > 1.5f * under.Height ? radius / 2 : 0;
                inset = MathF.Max(inset, MathF.Max(ends, 0.25f * label.UsedFontSize * 1.17f * perUnit));
                if (textMin < under.XMin + inset - 0.5f || textMax > under.XMax - inset + 0.5f)
                    faults.AppendLine($"{name} runs to the edge of its {back.Transform.GetPath()} ({textMin - under.XMin:0} and {under.XMax - textMax:0} px left, {inset:0} needed)");
            }
        }
        // A list opens at its start: nothing of it may stand out over its top edge and be cut there.
        foreach (var mask in root.GetComponentsInChildren<RectMask>())
        {
            if (!mask.IsActiveAndEnabled) continue;
            mask.SceneObject.GetComponent<RectTransform>()!.GetScreenCorners(corners);
            var window = ScreenPlacement.Bounds(corners);
            foreach (var image in mask.SceneObject.GetComponentsInChildren<Image>())
            {
                if (!image.IsActiveAndEnabled || image.Color.A <= 0) continue;
                image.SceneObject.GetComponent<RectTransform>()!.GetScreenCorners(corners);
                var b = ScreenPlacement.Bounds(corners);
                if (b.YMax > window.YMax + 2f && b.YMin < window.YMax - 2f && b.XMax > window.XMin && b.XMin < window.XMax)
                    faults.AppendLine($"{form}: {image.Transform.GetPath()} is cut by the top of its list {mask.Transform.GetPath()} ({b.YMax - window.YMax:0.0} px over it)");
            }
        }
        return judged;
    }

    // How far in a rounded end of radius r on a box of height h lies at height y (from the bottom).
    private static float Rounding(float r, float h, float y)
    {
        y = Math.Clamp(y, 0, h);
        float off = y < r ? r - y : y > h - r ? y - (h - r) : 0;
        return r - MathF.Sqrt(MathF.Max(0, r * r - off * off));
    }

    // The visible graphic a caption sits on: its own object's or its parent's image, when the
    // caption lies across most of it (a caption beside an icon in a wide card is not judged).
    private static Image? Backing(Label label)
    {
        for (var t = label.Transform; t != null && t != label.Transform.Parent?.Parent; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Image>() is not { } image || !image.IsActiveAndEnabled || image.Color.A < 0.5f) continue;
            var labelRect = label.SceneObject.GetComponent<RectTransform>()!.Rect;
            var imageRect = t.SceneObject.GetComponent<RectTransform>()!.Rect;
            if (labelRect.Width * label.Transform.LossyScale.X >= 0.8f * imageRect.Width * t.LossyScale.X) return image;
        }
        return null;
    }
}
