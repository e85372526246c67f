using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>One of a unit's pictures as it stands at rest: the child it is drawn by, its place under the unit's feet
/// and its rotation in degrees.</summary>
internal readonly record struct UnitPart(string Name, Sprite? Sprite, Vector2 Position, float Rotation);
