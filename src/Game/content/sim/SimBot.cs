namespace Flagfall.Game;

/// <summary>A player for the headless stage runner: it looks at the battle once a frame, before the frame is stepped,
/// and gives orders for team 1.</summary>
/// <remarks>Runs inside the stage's runtime on the main thread, after the approach has ended.</remarks>
public abstract class SimBot
{
    /// <summary>The short name printed with the results ("strong", "ai").</summary>
    public abstract string Name { get; }

    /// <summary>Orders given so far.</summary>
    public int Commands { get; protected set; }

    /// <summary>True when the bot gives its orders through the player's input, so that the stage's recording holds
    /// them and replays it; false for a bot that orders the camps directly.</summary>
    public virtual bool OrdersThroughInput => true;

    /// <summary>Called once when the stage counts as started.</summary>
    public virtual void Begin(Engine.Runtime runtime) { }

    /// <summary>Called before every frame while the stage runs.</summary>
    public abstract void Tick(Engine.Runtime runtime);

    /// <summary>True once the bot has seen what it came for: the runner then stops the stage where it is.</summary>
    public virtual bool Finished => false;

    /// <summary>Called once after the last frame, whether the stage was judged, timed out or the bot finished.</summary>
    public virtual void End(Engine.Runtime runtime) { }

    /// <summary>A new bot of the kind named <paramref name="name"/> ("strong" or "ai"), or none for another name.</summary>
    public static SimBot? Create(string name) => name switch
    {
        StrongBot.BotName => new StrongBot(),
        AiLogicBot.BotName => new AiLogicBot(),
        _ => null,
    };

    /// <summary>The names <see cref="Create"/> accepts.</summary>
    public static readonly string[] Names = [StrongBot.BotName, AiLogicBot.BotName];
}
