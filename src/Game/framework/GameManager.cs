using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

/// <summary>The stage driver: the current level, the registered game screen, and starting a stage.</summary>
/// <remarks>A plain object owned by the hub. Scene components fill in their references when they start (the game
/// screen registers itself here). Main thread only.</remarks>
public sealed class GameManager
{
    private int _level;
    private int _tryLevel;

    /// <summary>The game screen; set by it when it is created, none before.</summary>
    public UI_GameScene? UI_GameScene { get; set; }

    /// <summary>The stage object in play, or none in the lobby.</summary>
    public SceneObject? currentStageObj { get; private set; }

    /// <summary>The stage to play next, from 0.</summary>
    public int Level => _level;

    /// <summary>Stages won so far over all plays.</summary>
    public int TryLevel => _tryLevel;

    /// <summary>Loads the stored level and try counter; run once when the game scene starts.</summary>
    public void Init()
    {
        _level = Managers.Data.Level;
        _tryLevel = Managers.Data.TryLevel;
    }

    /// <summary>Per-scene clean-up; the stage driver keeps nothing per scene.</summary>
    public void Clear() { }

    /// <summary>The stage asset of the current level: "Stage{level}".</summary>
    public string StageAssetName => "Stage" + _level;

    /// <summary>Reports the attempt and puts the current level's stage asset into the scene.</summary>
    public SceneObject? StageStart()
    {
        EventTracker.TryStage(_tryLevel, "Stage");
        if (currentStageObj.Exists()) Managers.Resource.Destroy(currentStageObj);
        currentStageObj = Managers.Resource.Instantiate(StageAssetName);
        return currentStageObj;
    }

    /// <summary>Buys one level of <paramref name="type"/> with gold, or logs "Not Enough Gold." and changes nothing.</summary>
    public void SkillLevelUp(Define.SkillType type)
    {
        var data = Managers.Data;
        if (data.Gold < data.GetSkillUpPrice(type))
        {
            Engine.Runtime.Current.Log.Info("Not Enough Gold.");
            return;
        }
        data.SaveSkillLevel(type, data.GetSkillLevel(type) + 1);
    }
}
