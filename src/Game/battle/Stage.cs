using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The values of one stage, on the root of its asset: the camera's lens size, the AI's wait range and where
/// the in-game billboard stands; places the billboard when the stage first becomes active.</summary>
public sealed class Stage : Behaviour
{
    /// <summary>Where the billboard goes when a stage has no anchor: far out of view.</summary>
    public static readonly Vector2 AdSlotAway = new(9999f, 9999f);

    /// <summary>The camera's lens size during this stage.</summary>
    public float StageFOV;

    /// <summary>The AI's opening wait and lower wait bound, seconds.</summary>
    public int StageDelayMin = 5;

    /// <summary>The AI's upper wait bound (exclusive), seconds.</summary>
    public int StageDelayMax = 10;

    private Transform? _adSlotTrans;

    /// <summary>Where the billboard goes during this stage; none sends it out of view.</summary>
    public Transform? AdSlotAnchor
    {
        get => _adSlotTrans;
        set => _adSlotTrans = value;
    }

    protected override void Start()
    {
        if (_adSlotTrans is not null)
        {
            Managers.Game.SetInGameAdSlot(_adSlotTrans);
            return;
        }
        var slot = Managers.Game.AdSlot;
        if (slot.Exists()) slot!.Transform.Position = AdSlotAway;
    }
}
