using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests;

/// <summary>Stages made for tests, registered over the shipped ones.</summary>
internal static class StageTestContent
{
    /// <summary>Replaces stage <paramref name="name"/> with one of the same lens and delays but no camps, so a test
    /// drives the tally by hand with an empty ownership table.</summary>
    public static void Bare(Runtime runtime, string name, float cameraSize = 7f)
    {
        var stage = new StageDefinition(name, cameraSize, 5, 10, null, new Vector2(6, 10), GroundArt.DefaultGround, [], null);
        Assets.Of(runtime).Register(name, StageAssets.Create(stage));
    }

    /// <summary>Replaces stage <paramref name="name"/> with the camps given.</summary>
    public static void With(Runtime runtime, string name, params StageCampDefinition[] camps)
    {
        var stage = new StageDefinition(name, 7f, 5, 10, null, new Vector2(7, 12), GroundArt.DefaultGround, camps, null);
        Assets.Of(runtime).Register(name, StageAssets.Create(stage));
    }
}
