using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>A promotional caption: "Level N" pops to twice its size in a second and fades out, for recorded footage.</summary>
/// <remarks>Nothing in play calls it; the capture scene does. Each call kills the previous animation first, so it can
/// be restarted at any moment.</remarks>
public sealed class CPI_UI : Behaviour
{
    /// <summary>The caption; set per object in the capture scene.</summary>
    public Text? levelText;

    public void ShowLevelText(int level)
    {
        var text = levelText;
        if (!text.Exists()) return;
        text!.SceneObject.SetActive(true);
        text.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level {0}", level);
        text.SetAlpha(1f);
        text.Transform.LocalScale = Vector2.One;

        text.Transform.DoKill();
        text.Transform.DoScale(new Vector2(2f), 1f);
        text.DoKill();
        text.DoFade(0f, 0.5f).SetDelay(0.7f).SetTarget(text).OnComplete(() => text.SceneObject.SetActive(false));
    }
}
