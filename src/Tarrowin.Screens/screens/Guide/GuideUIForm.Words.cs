using System.Numerics;
using Tarrowin.Engine.Scene;
using Tarrowin.Engine.UI;

namespace BrenvoGames;

// The words and the guide line: which words show, the place they name, and the words kept
// hidden in the mine.
public sealed partial class GuideUIForm
{
    // Only a task hint's bubble takes presses; any other words let a press through to the
    // joystick below, so the player can walk while reading them.
    private void SetWordButton(bool enabled)
    {
        if (_wordBtn != null) _wordBtn.Interactable = enabled;
        if (WordEntity?.GetComponent<Image>() is { } image) image.RaycastTarget = enabled;
    }

    private static int SteerWords(int row) => GuideManager.Steer(row)?.SteerDesc ?? -1;

    /// <summary>The place the shown words name (the end of the guide line, the hinted task's place); none while no words show or they name no place.</summary>
    public Vector3? WordsTarget { get; private set; }

    /// <summary>Whether the words show now.</summary>
    public bool WordsShown => WordEntity is { } words && words.IsAlive() && words.ActiveInHierarchy;

    public void SetWords(int id)
    {
        _wordId = id;
        WordsTarget = null;
        if (id == -1)
        {
            WordEntity?.SetActive(false);
            return;
        }
        ShowWordBubble();
        if (WordText != null) WordText.Text = LanguageTool.GetLang(id);
    }

    private void LineAndWordGuidance(int id, Vector3 point, string? icon = null)
    {
        SetWords(id);
        WordsTarget = point;
        CurrentScene?.GetPlayer()?.StartLine(point);
        ShowWayArrow(point, icon);
    }

    private void CloseLineAndWordGuidance()
    {
        SetWords(-1);
        HideWayArrow();
        CurrentScene?.GetPlayer()?.EndLine();
        Director.ResetTaskState(false);
        Director.ClosePlayerLineTimer();
    }

    private void OnEnterMountainArea()
    {
        _inMine = true;
        _indicationContent?.SceneObject.SetActive(false);
        _guideContent?.SceneObject.SetActive(Director.IsMineGuide);
        ShowWordBubble();
    }

    private void OnLeaveMountainArea()
    {
        _inMine = false;
        _indicationContent?.SceneObject.SetActive(true);
        _guideContent?.SceneObject.SetActive(true);
        ShowWordBubble();
    }

    // In the mine only the mine guide speaks: the restaurant's words (a tutorial step, a task
    // hint) wait, kept, until the player is back.
    private bool _inMine;

    public bool WordsHiddenInMine => _inMine && _wordId != -1 && !(_wordsOfStep && Step is >= GuideStapes.MineStart and <= GuideStapes.MineDone);

    private void ShowWordBubble() => WordEntity?.SetActive(_wordId != -1 && !WordsHiddenInMine);
}
