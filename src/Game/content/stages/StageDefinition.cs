using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>A checked stage: everything the stage asset is built from.</summary>
/// <param name="Name">The asset name, "Stage7" or "Stage3_1".</param>
/// <param name="CameraSize">The camera's lens size during the stage.</param>
/// <param name="DelayMin">The AI's opening wait and lower wait bound, seconds.</param>
/// <param name="DelayMax">The AI's upper wait bound (exclusive), seconds.</param>
/// <param name="AdSlot">The billboard's place and scale during the stage, or none.</param>
/// <param name="GroundSize">The field's width and height, centred on the origin.</param>
/// <param name="GroundColor">The field's tint.</param>
/// <param name="Camps">The camps in file order.</param>
/// <param name="Tutorial">The tutorial asset placed on the stage, or none.</param>
public sealed record StageDefinition(
    string Name,
    float CameraSize,
    int DelayMin,
    int DelayMax,
    (Vector2 Position, float Scale)? AdSlot,
    Vector2 GroundSize,
    Color GroundColor,
    IReadOnlyList<StageCampDefinition> Camps,
    string? Tutorial);
