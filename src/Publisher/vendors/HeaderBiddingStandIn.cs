/*
 * Simulates bidding for one slot per request. RequestBid checks its arguments and counts the call
 * at once, then decides the outcome in a timer callback and passes exactly one of the two
 * callbacks to the delivery object. Initialize only sets the flag that callback reads; the
 * mediation network and geolocation values are stored and do not affect bids.
 */
using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>Our own header-bidding service: answers each bid request after a load latency, with a bid or (at the
/// options' bid failure rate, or before it was initialised) an error.</summary>
public sealed class HeaderBiddingStandIn : IHeaderBidding
{
    private readonly StandInDelivery _delivery;
    private volatile bool _initialized;

    public HeaderBiddingStandIn(Runtime runtime, AdStandInOptions options)
    {
        _delivery = new StandInDelivery(runtime, options, salt: 2);
    }

    public bool IsInitialized => _initialized;
    public string? MediationNetwork { get; private set; }
    public bool UsesGeolocation { get; private set; }

    /// <summary>Bid requests received so far.</summary>
    public int Requests { get; private set; }

    /// <summary>
    /// An empty app identifier clears the flag, even after an earlier successful call.
    /// </summary>
    public void Initialize(string appId) => _initialized = !string.IsNullOrEmpty(appId);

    public void SetMediationNetwork(string network) => MediationNetwork = network;

    public void SetUseGeolocation(bool use) => UsesGeolocation = use;

    public void RequestBid(HeaderBidRequest request, Action<HeaderBidResponse> onSuccess, Action<HeaderBidError> onFailure)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        Requests++;
        var latency = _delivery.Between(_delivery.Options.MinLoadLatency, _delivery.Options.MaxLoadLatency);
        _delivery.Clock.AfterRealtime(latency, () =>
        {
            // Tested when the latency ends, so a request made before Initialize can still win a
            // bid if the service starts meanwhile.
            if (!_initialized)
                _delivery.DeliverOnce(() => onFailure(new HeaderBidError(1, "The bidding service has not been initialized")));
            else if (string.IsNullOrEmpty(request.SlotId) || _delivery.Roll(_delivery.Options.BidFailureRate))
                _delivery.DeliverOnce(() => onFailure(new HeaderBidError(3, "No bid for this slot")));
            else
            {
                // Rounded before use, so PriceCpm and the two-decimal price in the payload agree.
                var price = Math.Round(_delivery.Between(0.5, 4.0), 2);
                var response = new HeaderBidResponse(request.SlotId, price, $"bid:{request.SlotId}:{request.Width}x{request.Height}:{price:0.00}");
                _delivery.DeliverOnce(() => onSuccess(response));
            }
        });
    }
}
