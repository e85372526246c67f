using System.Collections;
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Guides the very first stage with a hand: first the drag from the player's camp to the nearest neutral
/// camp, then, once that camp is taken, the drag through both camps to a second neutral camp; the enemy waits until
/// the player holds three camps and then makes one move.</summary>
/// <remarks>Sits on an object of its own inside the level-0 stage; on any other level it removes its object when it
/// first becomes active. Waits run on game time. Nothing is saved, so replaying level 0 shows it again.</remarks>
public sealed class Stage0_Tutorial : Behaviour
{
    public const string HandName = "TutorialHand";

    private readonly List<Camp> _playerCamps = new();
    private Tween? _handTw;
    private Sequence? _secondHint;
    private SceneObject? _hand;

    /// <summary>The hand of the hints, once it is made.</summary>
    public SceneObject? Hand => _hand;

    /// <summary>Every camp seen owned by the player at one of the checks, each once, in the order found.</summary>
    public IReadOnlyList<Camp> PlayerCamps => _playerCamps;

    protected override void Start()
    {
        if (Managers.Game.Level != 0)
        {
            SceneObject.Destroy();
            return;
        }
        // Idle for hours: the enemy moves only when the guide says so.
        Managers.EnemyCon.StageStart(9999, 10000);
        StartRoutine(SearchPlayerCampCo());
    }

    public IEnumerator SearchPlayerCampCo()
    {
        var camps = Runtime.FindObjectsOfType<Camp>();
        _hand = Managers.Resource.Instantiate(HandName, Transform);
        Camp? playerCamp = null;
        foreach (var camp in camps)
            if (camp.TeamIndex == 1) { playerCamp = camp; break; }
        Camp? firstTarget = null;
        var best = 999f;
        if (playerCamp is not null)
            foreach (var camp in camps)
            {
                if (camp.TeamIndex != 0) continue;
                var d = Vector2.Distance(camp.Transform.Position, playerCamp.Transform.Position);
                if (d < best) (best, firstTarget) = (d, camp);
            }
        // A stage without a player camp or a neutral camp has nothing to show.
        if (playerCamp is null || firstTarget is null || _hand is null) yield break;
        var hand = _hand;

        yield return Util.WaitGet(3f);
        hand.SetActive(true);
        hand.Transform.Position = playerCamp.Transform.Position;
        _handTw = hand.Transform.DoMove(firstTarget.Transform.Position, 1.2f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Restart);

        while (playerCamp.UnitCount > 9) yield return Util.WaitGet(0.1f);
        _handTw.Kill();
        hand.SetActive(false);

        while (_playerCamps.Count < 2)
        {
            yield return Util.WaitGet(0.1f);
            NotePlayerCamps(camps);
        }

        Camp? secondTarget = null;
        foreach (var camp in camps)
            if (camp.TeamIndex == 0) { secondTarget = camp; break; }

        yield return Util.WaitGet(2f);
        if (secondTarget is not null)
        {
            hand.Transform.Position = playerCamp.Transform.Position;
            hand.SetActive(true);
            _secondHint = Tweens.Sequence()
                .Append(hand.Transform.DoMove(firstTarget.Transform.Position, 0.8f).SetEase(Ease.Linear))
                .Append(hand.Transform.DoMove(secondTarget.Transform.Position, 0.8f).SetEase(Ease.OutSine));
            _secondHint.SetLoops(-1, LoopType.Restart);
        }

        while (_playerCamps.Count < 3)
        {
            yield return Util.WaitGet(0.1f);
            NotePlayerCamps(camps);
        }
        _secondHint?.Kill();
        hand.SetActive(false);
        Managers.EnemyCon.StopEnemyAICo();

        yield return Util.WaitGet(3f);
        Managers.EnemyCon.EnemyCampAttacking(2);
    }

    private void NotePlayerCamps(List<Camp> camps)
    {
        foreach (var camp in camps)
            if (camp.Exists() && camp.TeamIndex == 1 && !_playerCamps.Contains(camp)) _playerCamps.Add(camp);
    }
}
