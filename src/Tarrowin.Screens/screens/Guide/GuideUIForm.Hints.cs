using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

// The hints that are not a step's: the first UFO's hint and the task hints, and the press on
// a task hint's words.
public sealed partial class GuideUIForm
{
    private void OnShowGuide(bool show, int? wordId, Vector3? target)
    {
        _wordsOfStep = false;
        SetWordButton(false);
        if (show && wordId is { } word && target is { } point) LineAndWordGuidance(word, point);
        else CloseLineAndWordGuidance();
    }

    private void OnShowTaskGuide(bool show)
    {
        _wordsOfStep = false;
        if (show)
        {
            SetWordButton(true);
            SetWords(Director.WordID);
            if (Director.TargetPos != Vector3.Zero) WordsTarget = Director.TargetPos;
        }
        else
        {
            SetWordButton(false);
            RemoveCleanArrows();
            CloseLineAndWordGuidance();
        }
    }

    private void OnWordClick()
    {
        var director = Director;
        director.SetPlayerLineTimer();
        director.SetTaskGuideTimer();
        switch (director.CurrentTaskGuideType)
        {
            case TaskGuideType.CleanTable:
                RemoveCleanArrows();
                foreach (var p in director.NeedClean) _cleanArrowIds.Add(director.CreateArrow(p + new Vector3(0, 0.4f, 0), true, null));
                // The small arrows are not kept on screen: off it, the edge arrow leads to the table.
                ShowWayArrow(director.TargetPos, GuideWorld.CleanIcon);
                break;
            case TaskGuideType.Mining:
                GameEvents.ShowTransferEffect.Raise(this, true);
                break;
            default:
                LineAndWordGuidance(director.WordID, director.TargetPos);
                break;
        }
    }
}
