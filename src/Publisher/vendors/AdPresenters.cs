using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>The presenter the ad stand-ins draw through, per runtime; none until the game registers one.</summary>
public static class AdPresenters
{
    private static readonly RuntimeSlot<Holder> _slot = new(() => new Holder());

    /// <summary>The registered presenter, or null (the stand-ins then play ads out without drawing).</summary>
    public static IAdPresenter? Current => _slot.Value.Presenter;

    /// <summary>Registers the presenter for the current runtime, replacing any earlier one; null removes it.</summary>
    public static void Register(IAdPresenter? presenter) => _slot.Value.Presenter = presenter;

    private sealed class Holder
    {
        public IAdPresenter? Presenter;
    }
}
