using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

public sealed partial class Camp
{
    /// <summary>One kind of flag pulse (a scale out and back), made once and replayed each time it is asked for.</summary>
    /// <remarks>The tween's target is the camp, so it dies with the camp, and stopping the flag's own tweens leaves
    /// the kept pulses alive for their next play.</remarks>
    private sealed class FlagPulse
    {
        private readonly Transform _flagRoot;
        private readonly Vector2 _to;
        private readonly float _duration;
        private readonly Camp _owner;
        private Tween? _tween;

        public FlagPulse(Camp owner, Transform flagRoot, Vector2 to, float duration)
        {
            _owner = owner;
            _flagRoot = flagRoot;
            _to = to;
            _duration = duration;
        }

        public void Play()
        {
            if (_tween is { IsActive: true })
            {
                _tween.Restart();
                return;
            }
            _tween = Make();
        }

        /// <summary>Makes the tween now, paused, unless it is there: the first pulse of a battle then allocates nothing.</summary>
        public void Prepare()
        {
            if (_tween is not { IsActive: true }) _tween = Make().Pause();
        }

        private Tween Make() =>
            _flagRoot.DoScale(_to, _duration).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).SetAutoKill(false).SetTarget(_owner);

        public void Stop()
        {
            if (_tween is { IsActive: true, IsComplete: false }) _tween.Pause();
        }
    }
}
