using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>Shows the frame of the clip a video player is playing on its image, as a video texture would.</summary>
public sealed class PromoPreview : Behaviour
{
    public VideoPlayer? Player;
    public Image? Target;

    protected override void Update()
    {
        if (Player is null || Target is null) return;
        var frame = PromoClips.Frame(Player.Clip, Player.IsPlaying ? Player.Time : 0);
        if (frame is not null) Target.Sprite = frame;
    }
}
