using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Tweens the lens size of the scene's virtual camera: out to the lobby's world map and in to a stage.</summary>
/// <remarks>Registers itself with the stage driver and sets the lobby size when it first becomes active. Sizes are
/// tweened on scaled game time.</remarks>
public sealed class CameraController : Behaviour
{
    /// <summary>The lens size of the lobby, which shows a whole island.</summary>
    public const float LobbySize = 55f;

    /// <summary>The camera whose lens is tweened; the scene's camera once started.</summary>
    public VirtualCamera? currentCam;

    /// <summary>The scene's virtual camera.</summary>
    public VirtualCamera? MainCam;

    /// <summary>Lens change per second of <see cref="CameraZoom"/>.</summary>
    public float zoomSpeed = 30f;

    /// <summary>The current lens size (0 before start-up).</summary>
    public float Size => currentCam?.OrthographicSize ?? 0f;

    /// <summary>Where the camera stands in the lobby and, unless a banner along the top moves it, in a stage.</summary>
    public System.Numerics.Vector2 Home { get; private set; }

    protected override void Start()
    {
        Managers.Game.CameraController = this;
        currentCam = MainCam ?? GetComponent<VirtualCamera>();
        if (currentCam is not null) currentCam.OrthographicSize = LobbySize;
        Home = Transform.Position;
    }

    /// <summary>Tweens the camera to <paramref name="offsetY"/> above its home over <paramref name="time"/> seconds.</summary>
    public Tween MoveBy(float offsetY, float time, Ease ease = Ease.Linear) =>
        Transform.DoMove(Home + new System.Numerics.Vector2(0f, offsetY), time).SetEase(ease);

    /// <summary>Puts the camera at once at <paramref name="offsetY"/> above its home with lens <paramref name="size"/>,
    /// ending any move or zoom under way.</summary>
    public void JumpTo(float size, float offsetY)
    {
        var cam = currentCam ?? MainCam ?? GetComponent<VirtualCamera>();
        cam?.DoKill();
        Transform.DoKill();
        if (cam is not null) cam.OrthographicSize = size;
        Transform.Position = Home + new System.Numerics.Vector2(0f, offsetY);
    }

    /// <summary>Tweens the lens from its size when the tween starts to <paramref name="value"/> over
    /// <paramref name="time"/> seconds; the tween is returned for the caller's sequence.</summary>
    public Tween SetFOV(float value, float time, Ease ease = Ease.Linear)
    {
        var cam = currentCam ?? MainCam ?? GetComponent<VirtualCamera>()
            ?? throw new InvalidOperationException("CameraController has no virtual camera");
        return cam.DoOrthoSize(value, time).SetEase(ease);
    }

    /// <summary>One frame of manual zoom: in (positive) down to a size of 1, out (negative) up to a size of 20.</summary>
    public void CameraZoom(float value)
    {
        var cam = currentCam;
        if (cam is null) return;
        var size = cam.OrthographicSize;
        if (value > 0f && size > 1f) cam.OrthographicSize = size - Time.DeltaTime * zoomSpeed;
        else if (value < 0f && size < 20f) cam.OrthographicSize = size + Time.DeltaTime * zoomSpeed;
    }
}
