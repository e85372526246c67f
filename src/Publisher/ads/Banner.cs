namespace Flagfall.Publisher;

/// <summary>The banner ad type: a strip at its configured position, shown or hidden on request.</summary>
public abstract class Banner : AdTypeBase
{
    /// <summary>True while the banner is on screen.</summary>
    public abstract bool IsDisplayed { get; }

    public abstract void Hide();
}
