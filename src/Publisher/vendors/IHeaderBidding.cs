namespace Flagfall.Publisher.Vendors;

/// <summary>The header-bidding service: started with an app identifier, asked for one bid per request.</summary>
/// <remarks>The answer to a request comes back on one of the service's threads, once, as a response or an error.</remarks>
public interface IHeaderBidding
{
    bool IsInitialized { get; }
    string? MediationNetwork { get; }
    bool UsesGeolocation { get; }

    void Initialize(string appId);

    /// <summary>Names the mediation network that serves this service's bids.</summary>
    void SetMediationNetwork(string network);

    void SetUseGeolocation(bool use);

    void RequestBid(HeaderBidRequest request, Action<HeaderBidResponse> onSuccess, Action<HeaderBidError> onFailure);
}
