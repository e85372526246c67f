/*
 * Holds the controls list as one constant string that the help output can print as it stands.
 */
namespace Flagfall.App;

/// <summary>The game's controls, as <c>--help</c> prints them.</summary>
internal static class Controls
{
    /// <summary>
    /// The closing quotes set the margin that is cut off, so "Controls:" prints at column 0 and
    /// each entry two spaces in.
    /// </summary>
    public const string Text = """
        Controls:
          Drag (left button)   from your camps to a target: send your armies there
          1 2 3 4, wheel       how much of each camp an order sends: 25, 50, 75 or 100 % (all of it at first)
          Esc                  close the top window; in a stage: pause menu; in the lobby: quit?
          Space, P             pause and resume a stage
          R                    retry the stage (from the pause menu or the defeat panel)
          F11, Alt+Enter       fullscreen on and off
        """;
}
