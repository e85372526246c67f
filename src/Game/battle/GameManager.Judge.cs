using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

public sealed partial class GameManager
{
    /// <summary>The tally of <paramref name="teamIndex"/>: its units in camps and on the march; none when the team has
    /// had no camp in this stage.</summary>
    public int? GetUnitCount(int teamIndex) => _unitCount.TryGetValue(teamIndex, out var count) ? count : null;

    /// <summary>The whole tally by team index.</summary>
    public IReadOnlyDictionary<int, int> UnitTally => _unitCount;

    /// <summary>Adds <paramref name="count"/> units to a team's tally, starting the entry if it has none.</summary>
    public void AddEnemyUnitCount(int teamIndex, int count = 1)
    {
        _unitCount.TryGetValue(teamIndex, out var current);
        _unitCount[teamIndex] = DataManager.SaturatingAdd(current, count);
    }

    /// <summary>Removes one unit from a team's tally and judges the stage when the tally reaches exactly 0; a team
    /// with no entry gets one of 0 and nothing is judged.</summary>
    public void SubEnemyUnitCount(int teamIndex)
    {
        if (!_unitCount.TryGetValue(teamIndex, out var current))
        {
            _unitCount[teamIndex] = 0;
            return;
        }
        _unitCount[teamIndex] = current - 1;
        if (current - 1 == 0) CheckingStageState();
    }

    /// <summary>Judges the stage: defeat when the player has no units and no camp; victory when no enemy team holds a
    /// camp and no enemy team with units left still has one on the field; otherwise the stage goes on.</summary>
    /// <remarks>Who holds a camp is read from the stage's camps themselves, not from the entries of the AI's table (a
    /// stage may have no neutral camp, and a turn run for the player's team must not count as the enemy's end).</remarks>
    public void CheckingStageState()
    {
        var enemy = Managers.EnemyCon;
        if (_unitCount.TryGetValue(1, out var player) && player == 0 && enemy.CampsHeldBy(1) == 0)
        {
            StageOver();
            return;
        }
        for (var team = 2; team <= 4; team++)
            if (_unitCount.TryGetValue(team, out var count) && count >= 1 && !Managers.UnitCon.IsGhost(team)) return;
        if (enemy.AnyEnemyHoldsCamp()) return;
        StageVictory();
    }

    /// <summary>Records a won stage: the clear event, one more stage won, the next level (wrapping after the last),
    /// the win reward, and the win panel. Outside a running stage it only logs.</summary>
    public void StageVictory()
    {
        var log = Runtime.Current.Log;
        if (!_isStageStart)
        {
            log.Info("?????????? Alreay Victory ??????????");
            return;
        }
        log.Info("<<<<< Victory >>>>>");
        _isStageStart = false;
        NoteStageEnd(ReplayResult.Won);
        Managers.CampCon.CancelDrag();
        if (PlayingAgain)
        {
            // A cleared stage won again: no progress, and the reward is what a defeat pays.
            Managers.Data.AddGold(false, -1);
            ShowEndingUI(true);
            return;
        }
        EventTracker.ClearStage(_tryLevel, "Stage");
        // The stages won, the next level and the reward reach the disk in one write: a crash leaves all or none.
        using (Managers.Data.BatchSaves())
        {
            _tryLevel = DataManager.SaturatingAdd(_tryLevel, 1);
            Managers.Data.TryLevel = _tryLevel;
            _level = _level + 1 > LastStageNum ? 0 : _level + 1;
            Managers.Data.Level = _level;
            Managers.Data.AddGold(true, -1);
        }
        EndStats(true);
        ShowEndingUI(true);
    }

    /// <summary>Records a lost stage: the loss reward and the lose panel; the level stays for the retry. Does nothing
    /// outside a running stage.</summary>
    public void StageOver()
    {
        if (!_isStageStart) return;
        _isStageStart = false;
        NoteStageEnd(ReplayResult.Lost);
        Managers.CampCon.CancelDrag();
        Managers.Data.AddGold(false, -1);
        EndStats(false);
        ShowEndingUI(false);
    }

    // The recording (or the playback) notes how the stage ended, at the moment it ends.
    private void NoteStageEnd(ReplayResult result)
    {
        if (Playback is { } playback) playback.StageEnded(result);
        else _recorder.End(result);
    }

    /// <summary>Opens the end panel with the reward just paid.</summary>
    private void ShowEndingUI(bool isWin) => Screen?.ShowEndingUI(isWin);
}
