using Flagfall.Engine;

namespace Flagfall.Game;

public sealed partial class UI_GameScene
{
    /// <summary>The plate that shows the stage's difficulty during a stage.</summary>
    public const string DifficultyPlateName = "DifficultyPlate";

    /// <summary>The text on the difficulty plate.</summary>
    public const string DifficultyLabelName = "DifficultyLabel";

    // Dark enough for white text at 4.5:1 and more.
    private static readonly Color HardRed = Color.FromHex("#A4262C");
    // The palette's green and ink (the builders' Art.Green and Art.Ink).
    private static readonly Color RelaxedGreen = Color.FromHex("#5CC96B");
    private static readonly Color PlateInk = Color.FromHex("#2B3A55");

    private SceneObject? _difficultyPlate;
    private Text? _difficultyLabel;

    /// <summary>The difficulty shown on the stage screen ("Relaxed", "Normal", "Hard"; "Hard · again" for a cleared
    /// stage played again, "Hard · replay" for a recording played back), or none while no stage is shown.</summary>
    public string? DifficultyShown => _difficultyPlate is { ActiveSelf: true } ? _difficultyLabel?.Content : null;

    // The plate sits under the home button; its colour says the difficulty at a glance, its word says it plainly.
    private void ShowDifficulty(bool shown)
    {
        _difficultyPlate ??= Util.FindChild(SceneObject, DifficultyPlateName, recursive: true);
        _difficultyLabel ??= _difficultyPlate is null ? null : Util.FindChild<Text>(_difficultyPlate, DifficultyLabelName, recursive: true);
        if (_difficultyPlate is null) return;
        _difficultyPlate.SetActive(shown);
        if (!shown) return;
        var game = Managers.Game;
        var difficulty = game.StageDifficulty;
        var (back, ink) = difficulty switch
        {
            GameDifficulty.Relaxed => (RelaxedGreen, PlateInk),
            GameDifficulty.Hard => (HardRed, Color.White),
            _ => (PlateInk, Color.White),
        };
        if (_difficultyLabel is not null)
        {
            _difficultyLabel.Content = GameDifficulties.Label(difficulty)
                + (game.Playback is not null ? " · replay" : game.PlayingAgain ? " · again" : "");
            _difficultyLabel.Color = ink;
        }
        var plate = _difficultyPlate.GetComponent<Image>();
        if (plate is not null) plate.Color = back;
    }
}
