namespace Flagfall.Game;

// What the player is told when a video button finds no video to show.
public sealed partial class UI_GameScene
{
    /// <summary>The message of a video button that found no video.</summary>
    public const string NoVideoMessage = "No video right now. Try again in a moment.";

    /// <summary>The screen's toast, or none when the asset carries none.</summary>
    /// <summary>The name of the toast's object under the screen.</summary>
    public const string ToastName = "NoVideoToast";

    public ScreenToast? Toast => Util.FindChild<ScreenToast>(SceneObject, ToastName, recursive: true);

    /// <summary>Tells the player that no video can be shown now; nothing else on the screen changes.</summary>
    public void ShowNoVideo() => Toast?.Show(NoVideoMessage);
}
