using Flagfall.Engine;

namespace Flagfall.Game;

public sealed partial class Camp
{
    /// <summary>The growth routine's wait: due once the game time reaches its wake time; restarting moves that time
    /// and puts the routine back to its opening delay.</summary>
    private sealed class GrowthWait : IWaitCondition
    {
        private readonly Camp _camp;
        private double _wakeAt;

        public GrowthWait(Camp camp) { _camp = camp; }

        /// <summary>True while the wait is the opening delay before the first interval.</summary>
        public bool Delaying { get; private set; }

        /// <summary>The game time the routine next wakes at.</summary>
        public double WakeAt => _wakeAt;

        public bool KeepWaiting => !Time.IsDue(_camp.Time.GameTime, _wakeAt);

        public void Restart(double wakeAt)
        {
            _wakeAt = wakeAt;
            Delaying = true;
        }

        public void Next(double wakeAt)
        {
            _wakeAt = wakeAt;
            Delaying = false;
        }
    }
}
