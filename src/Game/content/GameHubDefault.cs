using System.Runtime.CompilerServices;

namespace Flagfall.Game;

/// <summary>Gives the hub the game's parts in a runtime that uses it without <see cref="GameBoot.Register(Flagfall.Engine.Runtime, bool)"/>:
/// the player data and the stage driver exist there as in a registered one (only the assets are missing).</summary>
internal static class GameHubDefault
{
#pragma warning disable CA2255 // The hub lives in this assembly: its default parts are set when the assembly loads.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Managers.DefaultGameParts = () => new GameHub();
}
