using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The game's shared enumerations and fixed values.</summary>
/// <remarks>Team index convention: 0 is neutral (never sends, only grows), 1 is the player, 2 to 4 are the enemy teams
/// run by the AI. There are exactly five teams.</remarks>
public static class Define
{
    public enum UnitType { Sword = 0, Spear = 1, Bow = 2 }

    /// <summary>The three upgrades; the member names are the stems of their keys in the store.</summary>
    public enum SkillType { UnitCount = 0, SpawnSpeed = 1, Income = 2 }

    /// <summary>Kind of scene; the member name is the scene's name.</summary>
    public enum Scene { Unknown = 0, Loading = 1, Game = 2 }

    /// <summary>Audio channel; <see cref="MaxCount"/> is the number of channels.</summary>
    public enum Sound { Bgm = 0, Effect = 1, MaxCount = 2 }

    public enum UIEvent { Click = 0, Drag = 1 }

    /// <summary>One colour per team index: neutral grey, player sky blue, then red, purple and yellow enemies.</summary>
    public static readonly Color[] TeamColors =
    [
        Color.FromBytes(215, 215, 215),
        Color.FromBytes(1, 173, 227),
        Color.FromBytes(232, 73, 73),
        Color.FromBytes(194, 53, 241),
        Color.FromBytes(246, 203, 13),
    ];

    /// <summary>The longest distance, in world units, a unit moves toward its goal in one movement step.</summary>
    public const float UnitSpeed = 0.03f;

    /// <summary>Where a unit is parked, off screen, just before it is returned or destroyed.</summary>
    public static readonly Vector2 UnitOffPos = new(0, 500);
}
