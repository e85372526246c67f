using System.Collections;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Marks a prefab as pooled and tracks one instance: in use or idle, and its optional auto-return timer.</summary>
public sealed class Poolable : Behaviour
{
    private bool _isUsing;
    private int _lease;

    #pragma warning disable IDE1006 // kept as callers and files know it
    /// <summary>The auto-return routine started by <see cref="Timer"/>, or none.</summary>
    public Routine? timerCor { get; private set; }
    #pragma warning restore IDE1006

    /// <summary>Counts the instance's trips out of and back into its pool: a removal scheduled during one trip is
    /// void once the lease has changed (the instance went back, and maybe out again to a new owner).</summary>
    public int Lease => _lease;

    /// <summary>True while the instance is out of its pool; setting false also stops the auto-return timer.</summary>
    public bool IsUsing
    {
        get => _isUsing;
        set
        {
            if (value != _isUsing) _lease++;
            _isUsing = value;
            if (!value && timerCor is not null)
            {
                StopRoutine(timerCor);
                timerCor = null;
            }
        }
    }

    /// <summary>Returns the instance to its pool after <paramref name="timer"/> seconds of game time.</summary>
    public void Timer(float timer) => timerCor = StartRoutine(TimerCor(timer));

    private IEnumerator TimerCor(float timer)
    {
        yield return Util.WaitGet(timer);
        timerCor = null;
        Managers.Resource.Destroy(SceneObject);
    }
}
