namespace Flagfall.Game;

/// <summary>The game screen as the stage driver holds it, read and set as <c>Managers.Game.UI_GameScene</c>.</summary>
public static class GameManagerScreen
{
    extension(GameManager game)
    {
        /// <summary>The game screen; set by it when it is created, none before.</summary>
        public UI_GameScene? UI_GameScene
        {
            get => game.Screen as UI_GameScene;
            set => game.Screen = value;
        }
    }
}
