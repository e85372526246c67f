using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

public static partial class Util
{
    /// <summary>The main camera's world point under the screen point <paramref name="uiPos"/>; the point itself without a camera.</summary>
    public static Vector2 UiToRealPos(Vector2 uiPos) => Camera.Main is { } camera ? camera.ScreenToWorld(uiPos) : uiPos;

    /// <summary>The screen point of the world point <paramref name="realPos"/> in the main camera; the point itself without a camera.</summary>
    public static Vector2 RealPosToUi(Vector2 realPos) => Camera.Main is { } camera ? camera.WorldToScreen(realPos) : realPos;

    /// <summary>Plays every particle emitter of <paramref name="particle"/> and its active children, if it has one.</summary>
    public static void ParticleStart(SceneObject? particle)
    {
        var emitter = particle.Exists() ? particle!.GetComponent<ParticleEmitter>() : null;
        emitter?.PlayAllParticle();
    }

    /// <summary>Stops every particle emitter of <paramref name="particle"/> and its active children, if it has one.</summary>
    public static void ParticleStop(SceneObject? particle)
    {
        var emitter = particle.Exists() ? particle!.GetComponent<ParticleEmitter>() : null;
        emitter?.StopAllParticle();
    }
}
