using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Ui.Ads;

/// <summary>Pointer clicks and screen rectangles for the ad tests, in pixels of the 540×960 view.</summary>
internal static class AdScreenKit
{
    public static Rect ScreenRect(SceneObject go) => go.GetRectTransform().GetScreenRect();

    public static Vector2 Centre(SceneObject go)
    {
        var r = ScreenRect(go);
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>A click with the real pointer: down for two frames, then up.</summary>
    public static void Click(GameFixture game, Vector2 at)
    {
        game.Runtime.Pointer.Press(at);
        game.Step(2);
        game.Runtime.Pointer.Release();
        game.Step(2);
    }

    public static void Click(GameFixture game, SceneObject go) => Click(game, Centre(go));

    public static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
