using System.Collections;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The loading scene's timer: after a short real-time pause it moves on to the game scene through the
/// scene transition.</summary>
internal sealed class BootLoader : Behaviour
{
    public float Seconds = 0.8f;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitRealtime(Seconds);
        Managers.Scene.LoadScene(Define.Scene.Game);
    }
}
