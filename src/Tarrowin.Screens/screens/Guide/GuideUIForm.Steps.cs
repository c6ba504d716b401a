using System.Globalization;
using System.Numerics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

// The tutorial's and the mine guide's steps: the words, line and arrows each step shows, the
// step's timers and the arrows to the seats to clean, and the ore count of the mine's step.
public sealed partial class GuideUIForm
{
    // The step the words on screen belong to, and how many frames in a row the stored step has
    // differed from it. The director announces every step it sets, a frame later; a step set
    // otherwise (the debug unlock stores 10) takes the step's words away once it has stood for
    // two frames. Words of a hint (a task hint, a first-UFO hint) are not the step's and stay.
    private int _shownStep = int.MinValue;
    private int _staleFrames;
    private bool _wordsOfStep;

    private void FollowTheStep()
    {
        if (Step == _shownStep) { _staleFrames = 0; return; }
        if (++_staleFrames < 2) return;
        _staleFrames = 0;
        _shownStep = Step;
        CancelTimer(ref _stepTimerId);
        if (!_wordsOfStep) return;
        _wordsOfStep = false;
        SetWordButton(false);
        RemoveCleanArrows();
        CloseLineAndWordGuidance();
    }

    private void ShowTutorialStep()
    {
        _shownStep = Step;
        _wordsOfStep = true;
        // What an earlier step still had to show (step 6's words come a second late) is not this step's.
        CancelTimer(ref _stepTimerId);
        SetWordButton(false);
        CloseLineAndWordGuidance();
        switch (Step)
        {
            case GuideStapes.UnlockFirstTable:
            {
                var p = GuideManager.GetGuildPoint(1);
                LineAndWordGuidance(SteerWords(1), p);
                StartStepTimer(1.2f, () => CurrentScene?.StartAutoCameraFollowTranform(p, null, null, false, 2f, 0f));
                break;
            }
            case GuideStapes.TakeFood or GuideStapes.PutFood or GuideStapes.Cook:
                LineAndWordGuidance(SteerWords(Step + 1), GuideManager.GetGuildPoint(Step + 1));
                break;
            case GuideStapes.Eat:
                // The first dish is cooked; the guests eat and may want more, until one of them leaves.
                LineAndWordGuidance(SteerWords(EatingRow), GuideManager.GetGuildPoint(EatingRow));
                break;
            case GuideStapes.Clean:
                ShowDirtySeat();
                break;
            case GuideStapes.CollectCash:
                RemoveCleanArrows();
                StartStepTimer(1f, () =>
                {
                    var p = GuideManager.GetGuildPoint(6);
                    // A hired cashier takes the payment: the player is not sent behind the register.
                    SetWords(SteerWords(GuideWorld.CashierAtRegister() ? CashierRow : 6));
                    WordsTarget = p;
                    CurrentScene?.StartAutoCameraFollowTranform(p, null, null, false, 2f, 0f);
                    CurrentScene?.GetPlayer()?.StartLine(p);
                    ShowWayArrow(p, null);
                });
                break;
            case GuideStapes.TutorialDone:
                GameEvents.GuideCashing.Raise(this);
                CloseLineAndWordGuidance();
                break;
        }
    }

    // The seat to clean: the first dirty seat of the first unlocked table that has one. The map
    // is authored with one table during the tutorial, so this is the table the player served.
    private void ShowDirtySeat()
    {
        var scene = CurrentScene;
        if (scene == null) return;
        foreach (var building in scene.GetAllBuilding().Values)
        {
            if (building is not DiningTable table || !table.IsAlive() || GuideWorld.GetDirtySit(table) is not { } seat) continue;
            var p = GuideWorld.EatPosition(seat) + new Vector3(0, 0.4f, 0);
            LineAndWordGuidance(SteerWords(5), p, GuideWorld.CleanIcon);
            _cleanArrowIds.Add(Director.CreateArrow(p, true, null));
            return;
        }
    }

    private void ShowMineStep()
    {
        _shownStep = Step;
        _wordsOfStep = true;
        // An earlier step's words-timer is not this step's.
        CancelTimer(ref _mineTipShowTimerId);
        SetWordButton(false);
        CloseLineAndWordGuidance();
        switch (Step)
        {
            case GuideStapes.ClickTransfer:
                // The glowing transfer button keeps the cue; the words do not stand over the map
                // for as long as the player chooses to stay out of the mine.
                SetWords(SteerWords(24));
                HideWordsAfter(MineWordsSeconds, hideArrows: false);
                break;
            case GuideStapes.ReachStone:
            {
                SetWords(SteerWords(25));
                var player = CurrentScene?.GetPlayer();
                var root = player?.GetRoot();
                if (root != null && MountainSystem.Instance.GetNearMountain(root.Position) is { } stone)
                {
                    player!.StartLine(stone.Position);
                    _cleanArrowIds.Add(Director.CreateArrow(stone.Position + Vector3.UnitY, true, null));
                }
                break;
            }
            case GuideStapes.BreakStone: SetWords(SteerWords(26)); break;
            case GuideStapes.GatherOre:
                RemoveCleanArrows();
                RefreshOreCount();
                break;
            case GuideStapes.TransferBack:
                SetWords(SteerWords(28));
                HideWordsAfter(MineWordsSeconds, hideArrows: true);
                break;
            case GuideStapes.MineTip:
                CancelTimer(ref _mineTipShowTimerId);
                _guideContent?.SceneObject.SetActive(false);
                Director.ShowNextMineGuide(GuideStapes.MineTip);
                SetWords(-1);
                break;
            default:
                CloseLineAndWordGuidance();
                break;
        }
    }

    /// <summary>Seconds the words of mine steps 11 and 15 stay.</summary>
    public const float MineWordsSeconds = 10f;

    private void HideWordsAfter(float seconds, bool hideArrows)
    {
        CancelTimer(ref _mineTipShowTimerId);
        _mineTipShowTimerId = TimerManager.Instance.AddDeltaTimer(seconds, 1, seconds, () =>
        {
            _mineTipShowTimerId = -1;
            if (hideArrows) _guideContent?.SceneObject.SetActive(false);
            SetWords(-1);
        });
    }

    /// <summary>
    /// Mine step 14: "lead|N|tail" shown as lead, min(ore, N), "/", N, tail; once the wallet holds
    /// N ore the step moves on. A text that is not in that form is shown as it stands and the
    /// step waits for nothing it can count, so it is moved on at once.
    /// </summary>
    private void RefreshOreCount()
    {
        // The count is the step's own words, whatever took the bubble away since (a map switch,
        // a words timer): they are taken again from the step, not from what the bubble last held.
        _wordId = SteerWords(27);
        _wordsOfStep = true;
        _shownStep = Step;
        var text = LanguageTool.GetLang(_wordId);
        var parts = text.Split('|');
        if (parts.Length != 3 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var target))
        {
            Tarrowin.Engine.Diagnostics.Log.Error($"word {_wordId} of the ore count is not 'lead|N|tail': '{text}'");
            Director.ShowNextMineGuide(GuideStapes.GatherOre);
            SetWords(-1);
            return;
        }
        int ore = CurrencyModule.Instance.GetCurrency(CurrencyType.Ore);
        if (ore < target)
        {
            WordEntity?.SetActive(true);
            if (WordText != null) WordText.Text = string.Concat(parts[0], Math.Min(ore, target).ToString(CultureInfo.InvariantCulture), "/", parts[1], parts[2]);
            return;
        }
        Director.ShowNextMineGuide(GuideStapes.GatherOre);
        SetWords(-1);
    }

    private void OnRefreshCash()
    {
        if (Step == GuideStapes.GatherOre) RefreshOreCount();
    }

    private void OnLangugeChange()
    {
        if (Step == GuideStapes.GatherOre) RefreshOreCount();
        else SetWords(_wordId);
    }

    private void RemoveCleanArrows()
    {
        foreach (var id in _cleanArrowIds) Director.DestroyArrow(id);
        _cleanArrowIds.Clear();
    }

    private void StartStepTimer(float seconds, Action action)
    {
        CancelTimer(ref _stepTimerId);
        _stepTimerId = TimerManager.Instance.AddDeltaTimer(seconds, 1, seconds, () =>
        {
            _stepTimerId = -1;
            action();
        });
    }

    private static void CancelTimer(ref int id)
    {
        if (id != -1) TimerManager.Instance.CancelTimer(id);
        id = -1;
    }
}
