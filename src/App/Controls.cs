namespace Flagfall.App;

/// <summary>The game's controls, as <c>--help</c> prints them.</summary>
internal static class Controls
{
    public const string Text = """
        Controls:
          Drag (left button)   from your camps to a target: send your armies there
          Esc                  close the top window; in a stage: pause menu; in the lobby: quit?
          Space, P             pause and resume a stage
          R                    retry the stage (from the pause menu or the defeat panel)
          F11, Alt+Enter       fullscreen on and off
        """;
}
