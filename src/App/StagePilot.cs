using Flagfall.Engine;
using Flagfall.Game;

namespace Flagfall.App;

/// <summary>Plays the first stage in the window for the start-up bench: presses START as soon as it takes presses,
/// lets the strong bot play the player's side, leaves the end panel after three seconds and quits once the lobby is
/// back; the frame log notes each step.</summary>
/// <remarks>Asked for with the environment variable <c>FLAGFALL_PILOT=stage</c> (with <c>FLAGFALL_FRAME_LOG</c>);
/// it presses buttons as the headless stage runner does and gives orders through the command controller. It gives up
/// and quits after <see cref="MaxSeconds"/> of real time.</remarks>
internal sealed class StagePilot
{
    public const string Variable = "FLAGFALL_PILOT";
    public const double MaxSeconds = 240;
    private const double EndPanelSeconds = 3;
    private const double LobbySeconds = 1;
    private static readonly string[] PauseExits = [Stage3_Tutorial.ExitName, Stage4_Tutorial.ExitName];
    private static readonly string[] EndPanelExits = ["NoThanksButton", "CotinueButton", "NextStageButton"];

    private readonly Runtime _runtime;
    private readonly FrameTimeLog _log;
    private readonly StrongBot _bot = new();
    private Step _step = Step.Lobby;
    private double _since;
    private double _quitAt;

    private enum Step { Lobby, Approach, Playing, EndPanel, Returning, Done }

    private StagePilot(Runtime runtime, FrameTimeLog log)
    {
        _runtime = runtime;
        _log = log;
    }

    /// <summary>A pilot when the environment asks for one and the frame log is on.</summary>
    public static StagePilot? FromEnvironment(Runtime runtime, FrameTimeLog? log) =>
        log is not null && Environment.GetEnvironmentVariable(Variable) == "stage" ? new StagePilot(runtime, log) : null;

    /// <summary>Call at the start of every frame, after the frame log.</summary>
    public void FrameStarting()
    {
        var now = _runtime.Time.RealtimeSinceStartup;
        if (now > MaxSeconds || (_step == Step.Done && now >= _quitAt)) _runtime.App.Quit();
        if (_step == Step.Done || !Managers.Exists) return;
        var game = Managers.Game;
        switch (_step)
        {
            case Step.Lobby when _log.LobbyReady:
                if (Press("StartStageButton"))
                {
                    _log.Mark("start");
                    _step = Step.Approach;
                }
                break;
            case Step.Approach when game.IsStageStart:
                _log.Mark("playing");
                _bot.Begin(_runtime);
                _step = Step.Playing;
                break;
            case Step.Playing:
                if (!game.IsStageStart)
                {
                    _log.Mark("ended");
                    _since = now;
                    _step = Step.EndPanel;
                    break;
                }
                if (_runtime.Time.TimeScale == 0f) PressAny(PauseExits);
                _bot.Tick(_runtime);
                break;
            case Step.EndPanel when now - _since >= EndPanelSeconds:
                if (PressAny(EndPanelExits))
                {
                    _log.Mark("leave");
                    _step = Step.Returning;
                }
                break;
            case Step.Returning when !game.currentStageObj.Exists():
                _log.Mark("lobby-again");
                _quitAt = now + LobbySeconds;
                _step = Step.Done;
                break;
        }
    }

    private bool PressAny(string[] names)
    {
        foreach (var name in names)
            if (Press(name)) return true;
        return false;
    }

    private bool Press(string name)
    {
        var button = _runtime.Find(name)?.GetComponent<Button>();
        if (button is null || !button.IsActiveAndEnabled || !button.IsInteractable()) return false;
        button.Press();
        return true;
    }
}
